using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaly.Rules.Files;

/// <summary>
/// The only classes that a record file is written from or read into. Each is stored under its bare name, with its
/// public fields in declared order, so renaming or moving such a field changes the file format.
/// </summary>
internal static class RecordClasses
{
    private static readonly Dictionary<Type, RecordClass> Classes = new[]
    {
        Describe<GameInfo>(), Describe<GameMeta>(), Describe<Rule>(), Describe<Record>(), Describe<DeadRecord>(),
        Describe<TraceInfo>(), Describe<GameCountingResult>(),
    }.ToDictionary(described => described.Type);

    /// <summary>The record class of a stored name, or none.</summary>
    public static Type? Named(string name) => Classes.Keys.FirstOrDefault(type => type.Name == name);

    public static FieldInfo[] FieldsOf(Type type) => Of(type).Fields;

    /// <summary>An object of a record class, with every field at its default and no constructor run.</summary>
    public static object NewObject(Type type) => Of(type).NewObject();

    /// <summary>An empty list of a record class.</summary>
    public static IList NewList(Type element) => Of(element).NewList();

    /// <summary>An array of a record class.</summary>
    public static Array NewArray(Type element, int length) => Of(element).NewArray(length);

    /// <summary>The element class if the type is a list, otherwise none.</summary>
    public static Type? ListElementOf(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GenericTypeArguments[0] : null;

    private static RecordClass Of(Type type) =>
        Classes.GetValueOrDefault(type) ?? throw new ArgumentException($"{type.Name} is not a record class.");

    // Named here, the classes keep their fields and constructors in a trimmed program, and need no code made at run time.
    private static RecordClass Describe<[DynamicallyAccessedMembers(
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>() => new(
        typeof(T),
        DeclaredFields(typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance)),
        () => RuntimeHelpers.GetUninitializedObject(typeof(T)),
        () => new List<T>(),
        length => new T[length]);

    private static FieldInfo[] DeclaredFields(FieldInfo[] fields)
    {
        // A program compiled ahead of time has no metadata tokens, and lists the fields in declared order already.
        try
        {
            return [.. fields.OrderBy(field => field.MetadataToken)];
        }
        catch (InvalidOperationException)
        {
            return fields;
        }
    }

    private sealed record RecordClass(
        Type Type, FieldInfo[] Fields, Func<object> NewObject, Func<IList> NewList, Func<int, Array> NewArray);
}
