using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tessaly.Wire;

/// <summary>Reads and writes messages by field name. A field that is missing or null keeps its default.</summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = WireJsonContext.Default.WithAddedModifier(KeepDefaultsOnNull),
    };

    /// <summary>Writes all fields of the message, also when it is held as its base type.</summary>
    public static string Write(object message) => JsonSerializer.Serialize(message, Options.GetTypeInfo(message.GetType()));

    /// <exception cref="JsonException">The text is not such a message.</exception>
    public static T? Read<T>(string json) where T : class => JsonSerializer.Deserialize(json, TypeInfo<T>());

    /// <summary>Reads an event's argument, which is either the object or a text that holds its JSON.</summary>
    /// <exception cref="JsonException">The argument is not such a message.</exception>
    public static T? Read<T>(JsonElement argument) where T : class =>
        argument.ValueKind == JsonValueKind.String ? Read<T>(argument.GetString()!) : argument.Deserialize(TypeInfo<T>());

    // Only the generated code is used, so nothing is made up at run time.
    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    // A peer's null must not end up in a field that the code takes to be there.
    private static void KeepDefaultsOnNull(JsonTypeInfo type)
    {
        foreach (var field in type.Properties)
        {
            if (field is { IsSetNullable: false, PropertyType.IsValueType: false, Set: { } set })
            {
                field.Set = (message, value) =>
                {
                    if (value is not null)
                        set(message, value);
                };
            }
        }
    }
}
