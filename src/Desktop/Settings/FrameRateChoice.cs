using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexaldin.Desktop.Settings;

/// <summary>
/// The window's frame rate: the display's own (the default, with vsync), or 30 or 60 frames a second. Written
/// "display", "30" or "60" (a bare number too) in settings.json and after <c>--fps</c>.
/// </summary>
public static class FrameRateChoice
{
    public const string Display = "display";

    /// <summary>What a script's frame numbers count in (and the rate a phone game asks for).</summary>
    public const int ScriptRate = 30;

    /// <summary>When the display does not say its refresh rate.</summary>
    public const int UnknownDisplayRate = 60;

    /// <summary>"display", "30" or "60", in any case and with spaces around; null for anything else.</summary>
    public static string? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        Display => Display,
        "30" => "30",
        "60" => "60",
        _ => null,
    };

    /// <summary>The rate for a choice on a display of <paramref name="displayHz"/> (0 when it does not say).</summary>
    public static int Rate(string choice, int displayHz)
        => choice == Display ? (displayHz > 0 ? displayHz : UnknownDisplayRate) : int.Parse(choice, CultureInfo.InvariantCulture);
}

/// <summary>Reads the frame rate as a string or a bare number, so <c>60</c> and <c>"60"</c> mean the same.</summary>
public sealed class FrameRateJson : JsonConverter<string?>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.GetDouble().ToString(CultureInfo.InvariantCulture),
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException("the frame rate is \"display\", 30 or 60"),
    };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
