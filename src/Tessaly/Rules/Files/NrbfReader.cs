using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessaly.Rules.Files;

/// <summary>
/// Builds record classes from an MS-NRBF stream. Below the root, what is built follows from our own field types and
/// never from a name in the stream.
/// </summary>
internal sealed class NrbfReader
{
    // A few bytes can claim billions of empty slots, or refer to one long list over and over.
    private int slotsLeft = 100_000;

    /// <summary>The root object; none when the stream holds a plain value or a class of the runtime.</summary>
    /// <exception cref="InvalidDataException">The stream is anything else.</exception>
    public static object? Read(Stream stream)
    {
        try
        {
            SerializationRecord root = NrbfDecoder.Decode(stream, out var records, leaveOpen: true);
            Type? type = RecordClasses.Named(root.TypeName.FullName);

            // One damaged byte of the header can make a part of a game the root, and the game would then be deleted
            // as a file that holds something else.
            if (type != typeof(GameInfo) && records.Values.Any(record => IsClass(record, typeof(GameInfo))))
                throw new InvalidDataException("Its header is damaged.");

            if (type is not null)
                return new NrbfReader().ReadValue(root, type);

            if (root.RecordType == SerializationRecordType.ClassWithMembersAndTypes)
                throw new InvalidDataException("It holds an unknown class.");

            return null;
        }
        catch (Exception error) when (error is not (InvalidDataException or OutOfMemoryException))
        {
            // The decoder reports bad input with half a dozen unrelated exception types.
            throw new InvalidDataException("It is cut short, damaged or of another format.", error);
        }
    }

    private static bool IsClass(SerializationRecord record, Type type) =>
        record is ClassRecord && record.TypeName.FullName == type.Name;

    private object? ReadValue(object? stored, Type type) => stored switch
    {
        null when !type.IsValueType => null,
        int or float or string or DateTime when stored.GetType() == type => stored,
        SZArrayRecord<int> numbers when type == typeof(int[]) => Slots(numbers),
        SZArrayRecord<float> numbers when type == typeof(float[]) => Slots(numbers),
        SZArrayRecord<SerializationRecord> items when type.IsArray => ReadArray(items, type),
        ClassRecord list when RecordClasses.ListElementOf(type) is { } element => ReadList(list, type, element),
        ClassRecord record when IsClass(record, type) =>
            type.IsEnum ? Enum.ToObject(type, record.GetInt32("value__")) : ReadObject(record, type),
        _ => throw new InvalidDataException($"A value of type {type.Name} is damaged."),
    };

    private object ReadObject(ClassRecord record, Type type)
    {
        FieldInfo[] fields = RecordClasses.FieldsOf(type);
        object instance = RecordClasses.NewObject(type);
        foreach (FieldInfo field in fields)
            field.SetValue(instance, ReadValue(record.GetRawValue(field.Name), field.FieldType));

        return instance;
    }

    private Array ReadArray(SZArrayRecord<SerializationRecord> stored, Type type)
    {
        SerializationRecord?[] items = Slots(stored);
        Array array = Array.CreateInstanceFromArrayType(type, items.Length);
        for (int i = 0; i < items.Length; i++)
            array.SetValue(ReadElement(items[i], type.GetElementType()!), i);

        return array;
    }

    private IList ReadList(ClassRecord stored, Type type, Type element)
    {
        int size = stored.GetInt32("_size");
        if (stored.GetRawValue("_items") is not SZArrayRecord<SerializationRecord> items
            || size < 0
            || size > items.Length)
        {
            throw new InvalidDataException("A list is damaged.");
        }

        var list = RecordClasses.NewList(element);
        foreach (SerializationRecord? item in Slots(items).Take(size))
            list.Add(ReadElement(item, element));

        return list;
    }

    private object ReadElement(SerializationRecord? stored, Type type) =>
        ReadValue(stored, type) ?? throw new InvalidDataException($"A {type.Name} is missing.");

    private T?[] Slots<T>(SZArrayRecord<T> array)
    {
        if (array.Length > slotsLeft)
            throw new InvalidDataException("It claims more entries than any game has.");

        slotsLeft -= array.Length;
        return array.GetArray();
    }
}
