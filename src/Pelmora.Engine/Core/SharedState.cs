using System.Linq.Expressions;
using System.Reflection;

namespace Pelmora.Engine;

/// <summary>
/// The one list of class-wide fields that a new start of the game (and every test) puts back to
/// their start values. A field registers itself in its own initializer, so its start value is
/// written once, beside the declaration:
/// <code>public static int TIME_SCALE = SharedState.Start(() => TIME_SCALE, 2);</code>
/// Registration happens when the class is first used; a class never used still holds its start
/// values, so it needs no reset. Reading and writing the fields stays a plain field access.
/// </summary>
public static class SharedState
{
    private sealed class Entry(FieldInfo field, object? value, Func<object?>? make)
    {
        public readonly FieldInfo Field = field;

        public void Reset() => Field.SetValue(null, make != null ? make() : value);
    }

    private static readonly object Gate = new();
    private static readonly List<Entry> Entries = new();

    /// <summary>Registers a static field (or auto-property) with its start value and answers that value.</summary>
    public static T Start<T>(Expression<Func<T?>> field, T value)
    {
        Add(new Entry(FieldOf(field), value, null));
        return value;
    }

    /// <summary>Like <see cref="Start{T}"/> for a start value that can be changed in place: every reset makes a new one.</summary>
    public static T StartNew<T>(Expression<Func<T?>> field, Func<T> make) where T : class
    {
        Add(new Entry(FieldOf(field), null, () => make()));
        return make();
    }

    /// <summary>Puts every registered field back to its start value.</summary>
    public static void ResetAll()
    {
        Entry[] all;
        lock (Gate) all = Entries.ToArray();
        foreach (var e in all) e.Reset();
    }

    /// <summary>The registered fields (the backing fields of auto-properties), in registration order.</summary>
    public static IReadOnlyList<FieldInfo> Fields
    {
        get
        {
            lock (Gate) return Entries.Select(e => e.Field).ToArray();
        }
    }

    private static void Add(Entry entry)
    {
        lock (Gate)
        {
            // Two registrations of one field would leave the later start value to chance.
            if (Entries.Any(e => e.Field == entry.Field))
                throw new ArgumentException($"{Describe(entry.Field)} is registered twice.");
            Entries.Add(entry);
        }
    }

    private static FieldInfo FieldOf(LambdaExpression lambda)
    {
        var body = lambda.Body is UnaryExpression { NodeType: ExpressionType.Convert } convert ? convert.Operand : lambda.Body;
        var member = (body as MemberExpression)?.Member
                     ?? throw new ArgumentException("A shared field is registered as () => Field.");
        var field = member switch
        {
            FieldInfo f => f,
            PropertyInfo p => p.DeclaringType?.GetField($"<{p.Name}>k__BackingField", BindingFlags.Static | BindingFlags.NonPublic)
                              ?? throw new ArgumentException($"{p.DeclaringType?.Name}.{p.Name} is not an automatic property; register the field behind it."),
            _ => throw new ArgumentException("A shared field is registered as () => Field."),
        };
        if (!field.IsStatic || field.IsInitOnly || field.IsLiteral)
            throw new ArgumentException($"{Describe(field)} is not a writable static field.");
        return field;
    }

    private static string Describe(FieldInfo f) => $"{f.DeclaringType?.FullName}.{f.Name}";
}
