using System.Text.Json;

namespace Vexaldin.Game.Core;

/// <summary>Reads a JSON array through the platform's JSON reader, which maps members onto fields by name.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    [Serializable]
    public sealed class Wrapper<T>
    {
        public List<T> Items = new();
    }

    /// <summary>With <paramref name="lapingListText"/> the text is a bare array, wrapped as the member Items first.</summary>
    public static List<T> FromJson<T>(string jsonText, bool lapingListText)
    {
        if (lapingListText)
        {
            jsonText = "{\"Items\":" + jsonText + "}";
        }
        return JsonSerializer.Deserialize<Wrapper<T>>(jsonText, Options)?.Items ?? new List<T>();
    }
}
