using System.Reflection;

namespace Tessaly.Rules.Files;

/// <summary>
/// The only classes that a record file is written from or read into. Each is stored under its bare name, with its
/// public fields in declared order, so renaming or moving such a field changes the file format.
/// </summary>
internal static class RecordClasses
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new[]
    {
        typeof(GameInfo), typeof(GameMeta), typeof(Rule), typeof(Record), typeof(DeadRecord), typeof(TraceInfo),
        typeof(GameCountingResult),
    }.ToDictionary(type => type, DeclaredFields);

    /// <summary>The record class of a stored name, or none.</summary>
    public static Type? Named(string name) => Fields.Keys.FirstOrDefault(type => type.Name == name);

    public static FieldInfo[] FieldsOf(Type type) =>
        Fields.GetValueOrDefault(type) ?? throw new ArgumentException($"{type.Name} is not a record class.");

    /// <summary>The element class if the type is a list, otherwise none.</summary>
    public static Type? ListElementOf(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GenericTypeArguments[0] : null;

    private static FieldInfo[] DeclaredFields(Type type) =>
        [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(member => member.MetadataToken)];
}
