using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vexaldin.Game.Core;

/// <summary>Reads a JSON array of rows (public fields) into a list.</summary>
public static class JsonHelper
{
    // the rows the game itself reads have generated readers (no reflection at start-up); any other type still reads
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>
    /// With <paramref name="lapingListText"/> the text is a bare array and is first wrapped as the member Items
    /// of an object; without it the text must already be such an object.
    /// </summary>
    public static List<T> FromJson<T>(string jsonText, bool lapingListText)
    {
        if (lapingListText)
        {
            jsonText = "{\"Items\":" + jsonText + "}";
        }
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(jsonText, Options);
        return wrapper?.Items ?? new List<T>();
    }

    [Serializable]
    public sealed class Wrapper<T>
    {
        public List<T> Items = new();
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonHelper.Wrapper<LocalizationsData>))]
internal sealed partial class ContentJson : JsonSerializerContext;
