/*
 * Wraps a list, a dictionary and a bit array in records whose public fields the JSON serializer
 * can write, and adds small mutable tuples. The map and bit array records keep live data in
 * target, hidden from the JSON, and a plain form beside it. The serializer's hooks refill the
 * plain form just before writing and rebuild target just after reading. The data sits in fields,
 * so the serializer options must include fields, as Json.s_options does.
 */
using System.Collections;
using System.Text.Json.Serialization;

namespace Nebrix.Core;

/// <summary>A list as a record for the serializer.</summary>
[Serializable]
public class Serialization<T>
{
    public List<T> target;

    public Serialization() { target = new List<T>(); }
    public Serialization(List<T> target) { this.target = target; }
}

/// <summary>A map as two parallel lists for the serializer.</summary>
[Serializable]
public class Serialization<K, V> : IJsonOnSerializing, IJsonOnDeserialized where K : notnull
{
    public List<K> keys = new();
    public List<V> values = new();
    /// <summary>
    /// The live map; keys and values are only snapshots, as old as the last hook call.
    /// </summary>
    [JsonIgnore] public Dictionary<K, V> target;

    public Serialization() { target = new Dictionary<K, V>(); }
    public Serialization(Dictionary<K, V> target) { this.target = target; }

    public virtual void OnBeforeSerialize()
    {
        // Keys and Values enumerate in the same order while the map is unchanged, so index i in
        // both lists is one pair.
        keys = new List<K>(target.Keys);
        values = new List<V>(target.Values);
    }

    /// <summary>Pairs the lists by index; surplus entries of the longer list are ignored.</summary>
    public virtual void OnAfterDeserialize()
    {
        // A null list counts as empty; 3 keys with 2 values give 2 pairs.
        int n = System.Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        target = new Dictionary<K, V>(n);
        // Add throws on a repeated key, which ends the read.
        for (int i = 0; i < n; i++) target.Add(keys![i], values![i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();
    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}

/// <summary>A bit array as a text of "0" and "1", highest index first.</summary>
[Serializable]
public class SerializationBitArray : IJsonOnSerializing, IJsonOnDeserialized
{
    public string flags = "";
    [JsonIgnore] public BitArray target;

    public SerializationBitArray() { target = new BitArray(0); }
    public SerializationBitArray(BitArray target) { this.target = target; }

    public BitArray ToBitArray() => target;

    public virtual void OnBeforeSerialize()
    {
        var chars = new char[target.Length];
        // Bit i lands at Length - 1 - i: three bits with only bit 0 set give "001".
        for (int i = 0; i < target.Length; i++) chars[target.Length - 1 - i] = target[i] ? '1' : '0';
        flags = new string(chars);
    }

    public virtual void OnAfterDeserialize()
    {
        string f = flags ?? "";
        // Leading zeros count towards the length, so "001" comes back as three bits.
        target = new BitArray(f.Length);
        // Any character other than '1' reads as false.
        for (int i = 0; i < f.Length; i++) target[f.Length - 1 - i] = f[i] == '1';
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();
    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}

public class MyTuple<A>
{
    public A Item1 { get; set; }
    public MyTuple(A item1) { Item1 = item1; }
}

public class MyTuple<A, B>
{
    public A Item1 { get; set; }
    public B Item2 { get; set; }
    public MyTuple(A item1, B item2) { Item1 = item1; Item2 = item2; }
}

public class MyTuple<A, B, C>
{
    public A Item1 { get; set; }
    public B Item2 { get; set; }
    public C Item3 { get; set; }
    public MyTuple(A item1, B item2, C item3) { Item1 = item1; Item2 = item2; Item3 = item3; }
}

public class MyTuple<A, B, C, D>
{
    public A Item1 { get; set; }
    public B Item2 { get; set; }
    public C Item3 { get; set; }
    public D Item4 { get; set; }
    public MyTuple(A item1, B item2, C item3, D item4) { Item1 = item1; Item2 = item2; Item3 = item3; Item4 = item4; }
}

/// <summary>
/// Lets the compiler infer the type arguments, which a constructor call cannot do.
/// </summary>
public static class MyTuple
{
    public static MyTuple<A> Create<A>(A item1) => new(item1);
    public static MyTuple<A, B> Create<A, B>(A item1, B item2) => new(item1, item2);
    public static MyTuple<A, B, C> Create<A, B, C>(A item1, B item2, C item3) => new(item1, item2, item3);
    public static MyTuple<A, B, C, D> Create<A, B, C, D>(A item1, B item2, C item3, D item4) => new(item1, item2, item3, item4);
}
