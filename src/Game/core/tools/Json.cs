using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tools
{
    /// <summary>Arrays as the object {"Items":[...]}, for a serializer of records that cannot take a bare array.</summary>
    public static class Json
    {
        /// <summary>The record serializer's settings: public fields are written, names as declared.</summary>
        public static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };
        static readonly JsonSerializerOptions s_pretty = new() { IncludeFields = true, WriteIndented = true };

        [Serializable]
        public class Wrapper<T>
        {
            public T[]? Items;
        }

        public static string ToJson<T>(T[]? array) => ToJson(array, false);

        public static string ToJson<T>(T[]? array, bool prettyPrint)
        {
            try
            {
                return JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? s_pretty : s_options);
            }
            catch (Exception e)
            {
                Log.Error("tojson error " + e.Message);
                return "";
            }
        }

        /// <summary>The "Items" array of the text; null when it has none or does not parse.</summary>
        public static T[]? FromJson<T>(string? json)
        {
            if (string.IsNullOrEmpty(json)) return null;
            try
            {
                return JsonSerializer.Deserialize<Wrapper<T>>(json, s_options)?.Items;
            }
            catch (Exception e)
            {
                Log.Error("fromjson error " + e.Message);
                return null;
            }
        }
    }
}
