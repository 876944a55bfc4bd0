/*
 * Turns one object and all it reaches into a byte array. The stream opens with a header and a
 * library record, then holds the root, then the objects and arrays waiting in a queue. Writing an
 * object emits its class description or a reference to an earlier one, then its member values; a
 * value that is itself an object or array leaves only a reference and joins the queue. The queue,
 * the described classes and the last id belong to one stream, so each call uses a new writer. The
 * objects must not form a cycle, or the queue would never empty.
 */
using System.Collections;
using System.Formats.Nrbf;

namespace Tessaly.Rules.Files;

/// <summary>Writes record classes as an MS-NRBF stream. The runtime can read this format but not write it.</summary>
internal sealed class NrbfWriter(BinaryWriter output)
{
    private const string LibraryName = "Tessaly";
    private const int RootId = 1;
    private const int LibraryId = 2;

    // The format refers to nested objects and arrays by id, and lays them out after the object that holds them.
    private readonly Queue<(int Id, object Value)> pending = new();

    // A class is described once, by its first object; later ones name that object.
    private readonly Dictionary<Type, int> describedBy = [];
    /// <summary>
    /// Raised before each use, so the first id handed out is 3, after the root's and the library's.
    /// </summary>
    private int lastId = LibraryId;

    /// <summary>
    /// These numbers go into the stream as they stand, so they must not be renumbered.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        Class = 4,
        PrimitiveArray = 7,
    }

    private enum PrimitiveType : byte
    {
        Int32 = 8,
        Single = 11,
        DateTime = 13,
    }

    /// <summary>
    /// The declared type is kept beside the value because a member must be described even when its
    /// value is null.
    /// </summary>
    private readonly record struct Member(string Name, Type Type, object? Value);

    public static byte[] Write(object root)
    {
        using var stream = new MemoryStream();
        using var output = new BinaryWriter(stream);
        new NrbfWriter(output).WriteStream(root);
        return stream.ToArray();
    }

    private static Member[] MembersOf(object value)
    {
        Type type = value.GetType();
        // Unboxing to int works only for an enum whose underlying type is int; another throws
        // InvalidCastException.
        if (type.IsEnum)
            return [new("value__", typeof(int), (int)value)];

        if (RecordClasses.ListElementOf(type) is { } element)
        {
            var list = (IList)value;
            // Sized to the count, not the list's capacity, so "_items" is exactly "_size" long. An
            // element type that is not a record class throws here.
            var items = RecordClasses.NewArray(element, list.Count);
            list.CopyTo(items, 0);
            return
            [
                new("_items", items.GetType(), items),
                new("_size", typeof(int), list.Count),
                new("_version", typeof(int), 0),
            ];
        }

        return Array.ConvertAll(
            RecordClasses.FieldsOf(type),
            field => new Member(field.Name, field.FieldType, field.GetValue(value)));
    }

    private static string NameOf(Type type) => RecordClasses.ListElementOf(type) is { } element
        ? $"System.Collections.Generic.List`1[[{element.Name}, {LibraryName}]]"
        : type.Name;

    /// <summary>
    /// An int-based enum also has type code Int32, so the guard keeps it out. A null type gives
    /// null, which lets callers pass the element type of a non-array.
    /// </summary>
    private static PrimitiveType? PrimitiveOf(Type? type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 when type is { IsEnum: false } => PrimitiveType.Int32,
        TypeCode.Single => PrimitiveType.Single,
        TypeCode.DateTime => PrimitiveType.DateTime,
        _ => null,
    };

    /// <summary>
    /// A float[] is a PrimitiveArray, while enums and arrays of record classes, such as
    /// TraceInfo[], fall through to Class.
    /// </summary>
    private static BinaryType KindOf(Type type) => type switch
    {
        _ when PrimitiveOf(type) is not null => BinaryType.Primitive,
        _ when PrimitiveOf(type.GetElementType()) is not null => BinaryType.PrimitiveArray,
        _ when type == typeof(string) => BinaryType.String,
        _ when RecordClasses.ListElementOf(type) is not null => BinaryType.SystemClass,
        _ => BinaryType.Class,
    };

    private void WriteStream(object root)
    {
        Begin(SerializationRecordType.SerializedStreamHeader, RootId);
        output.Write(-1); // No header array.
        output.Write(1); // Format version 1.0.
        output.Write(0);

        Begin(SerializationRecordType.BinaryLibrary, LibraryId);
        output.Write(LibraryName);

        WriteObject(RootId, root);
        while (pending.TryDequeue(out var next))
        {
            if (next.Value is Array array)
                WriteArray(next.Id, array);
            else
                WriteObject(next.Id, next.Value);
        }

        output.Write((byte)SerializationRecordType.MessageEnd);
    }

    private void WriteObject(int id, object value)
    {
        Type type = value.GetType();
        Member[] members = MembersOf(value);
        // If the first Record has id 7 and the next has id 8, the second writes only 8 and 7
        // before its values.
        if (describedBy.TryAdd(type, id))
        {
            DescribeClass(id, type, members);
        }
        else
        {
            Begin(SerializationRecordType.ClassWithId, id);
            output.Write(describedBy[type]);
        }

        // Values follow in the order of the described members. Primitives carry no tag, so a
        // reader relies on that description.
        foreach (Member member in members)
            WriteValue(member.Value);
    }

    private void DescribeClass(int id, Type type, Member[] members)
    {
        bool ours = KindOf(type) == BinaryType.Class;
        SerializationRecordType record = ours
            ? SerializationRecordType.ClassWithMembersAndTypes
            : SerializationRecordType.SystemClassWithMembersAndTypes;
        Begin(record, id);
        output.Write(NameOf(type));
        output.Write(members.Length);
        // Names, kinds and type details form three separate runs, each in member order, so these
        // loops cannot be merged.
        foreach (Member member in members)
            output.Write(member.Name);
        foreach (Member member in members)
            output.Write((byte)KindOf(member.Type));
        foreach (Member member in members)
            DescribeType(member.Type);
        if (ours)
            output.Write(LibraryId);
    }

    /// <summary>
    /// Strings need no further detail, so nothing is written for them.
    /// </summary>
    private void DescribeType(Type type)
    {
        switch (KindOf(type))
        {
            case BinaryType.Primitive or BinaryType.PrimitiveArray:
                output.Write((byte)PrimitiveOf(type.GetElementType() ?? type)!);
                break;
            case BinaryType.SystemClass:
                output.Write(NameOf(type));
                break;
            case BinaryType.Class:
                output.Write(NameOf(type));
                output.Write(LibraryId);
                break;
        }
    }

    private void WriteArray(int id, Array array)
    {
        Type element = array.GetType().GetElementType()!;
        if (KindOf(element) == BinaryType.Primitive)
        {
            Begin(SerializationRecordType.ArraySinglePrimitive, id);
            output.Write(array.Length);
        }
        else
        {
            Begin(SerializationRecordType.BinaryArray, id);
            output.Write((byte)0); // Not jagged, and counted from zero.
            output.Write(array.Rank);
            // One length is written, which fits only an array of rank 1.
            output.Write(array.Length);
            output.Write((byte)KindOf(element));
        }

        DescribeType(element);
        foreach (object? item in array)
            WriteValue(item);
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                output.Write((byte)SerializationRecordType.ObjectNull);
                break;
            case int number:
                output.Write(number);
                break;
            case float number:
                output.Write(number);
                break;
            case DateTime time:
                // UTC becomes local time; an unspecified time is taken as local already. The kind
                // fills the top two bits above the ticks: Local is 2, so bit 63 is set.
                long ticks = (time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time).Ticks;
                output.Write(ticks | ((long)DateTimeKind.Local << 62));
                break;
            case string text:
                Begin(SerializationRecordType.BinaryObjectString, ++lastId);
                output.Write(text);
                break;
            // A boxed enum does not match the int case above, so it arrives here.
            case Enum:
                // A value type stands in place, under a negative id that nothing can refer to.
                WriteObject(-(++lastId), value);
                break;
            default:
                // The reference comes first; the queued object later starts its own record with
                // this same id.
                Begin(SerializationRecordType.MemberReference, ++lastId);
                pending.Enqueue((lastId, value));
                break;
        }
    }

    private void Begin(SerializationRecordType record, int id)
    {
        output.Write((byte)record);
        output.Write(id);
    }
}
