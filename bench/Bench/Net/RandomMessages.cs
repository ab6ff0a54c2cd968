/*
 * Builds protocol messages by reflection: Make creates an instance and fills its properties, Value
 * picks a value by type and calls Make again for nested messages, and Text makes short strings.
 * All choices come from the caller's Random, so the same seed and types give the same messages.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using msg;

namespace Nebrix.Bench.Net;

/// <summary>Fills protocol messages with random values, for round trips and fuzzing.</summary>
static class RandomMessages
{
    const string Chars = "abcXYZ019_ -é漢字🙂";

    public static object Make(Type type, Random random, int depth = 0)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var p in type.GetProperties())
        {
            var t = p.PropertyType;
            // Each public property must carry ProtoMember; one without it throws here.
            bool required = p.GetCustomAttribute<ProtoBuf.ProtoMemberAttribute>()!.IsRequired;
            if (t.IsGenericType)
            {
                var list = (IList)p.GetValue(instance)!;
                // Below the third level lists hold at most one element, which keeps nested
                // messages from growing without bound.
                int n = depth > 2 ? random.Next(2) : random.Next(4);
                for (int i = 0; i < n; i++) list.Add(Value(t.GetGenericArguments()[0], random, depth + 1, true));
            }
            else if (required || random.Next(depth == 0 ? 2 : 2 + depth * 2) == 0)
            {
                var v = Value(t, random, depth + 1, required);
                if (v != null) p.SetValue(instance, v);
            }
        }
        return instance;
    }

    static object? Value(Type t, Random random, int depth, bool required)
    {
        if (t == typeof(int)) return random.Next(6) switch { 0 => 0, 1 => -random.Next(1, int.MaxValue), 2 => int.MinValue, 3 => int.MaxValue, _ => random.Next(300) };
        if (t == typeof(bool)) return random.Next(2) == 1;
        if (t == typeof(string)) return Text(random);
        if (t == typeof(byte[])) { var b = new byte[random.Next(5)]; random.NextBytes(b); return b; }
        if (t == typeof(IDMsg)) { var all = Enum.GetValues<IDMsg>(); return all[random.Next(all.Length)]; }
        // Null leaves an optional nested message unset and ends the recursion; required ones and
        // list elements are still built.
        if (t.IsClass) return depth > 3 && !required ? null : Make(t, random, depth);
        throw new NotSupportedException(t.Name);
    }

    static string Text(Random random)
    {
        var sb = new StringBuilder();
        int n = random.Next(6);
        // Picking whole runes keeps the emoji's surrogate pair together.
        var runes = Chars.EnumerateRunes().ToArray();
        for (int i = 0; i < n; i++) sb.Append(runes[random.Next(runes.Length)].ToString());
        return sb.ToString();
    }
}
