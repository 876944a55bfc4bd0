/*
 * Records the static fields of the game's assembly when the test module loads, before a test can
 * change them, as a list of actions that Reset runs again. Writable fields get their first value
 * back. Collections that began empty are cleared as well, because restoring a reference does not
 * undo what was added.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tessaly.Shell;

namespace Tessaly.Tests.Support;

/// <summary>Puts the game's static state back to that of a new process.</summary>
internal static class GameStatics
{
    private static readonly List<Action> Resets = [];

    public static void Reset() => Resets.ForEach(reset => reset());

    [ModuleInitializer]
    internal static void Remember()
    {
        // Open generic types have no single static value to read, and constants cannot change.
        var fields = typeof(TessalyApp).Assembly.GetTypes()
            .Where(type => !type.ContainsGenericParameters && !type.FullName!.Contains('<'))
            .Where(type => !type.IsAssignableTo(typeof(JsonSerializerContext)))
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(field => !field.IsLiteral);
        foreach (var field in fields)
        {
            object? value = field.GetValue(null);
            if (!field.IsInitOnly)
                Resets.Add(() => field.SetValue(null, value));
            bool beginsEmpty = value is IEnumerable items && !items.Cast<object>().Any();
            if (beginsEmpty && value!.GetType().GetMethod("Clear", []) is { } clear)
                Resets.Add(() => clear.Invoke(value, null));
        }
    }
}
