using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// How wide a line of text is at a font size, in canvas pixels, on one platform (<see cref="Platform.Text"/>).
/// The host that owns the font replaces <see cref="Measure"/> with its own; the estimate below serves headless
/// runs (a caret, a centred caption).
/// </summary>
public sealed class TextMetrics
{
    /// <summary>Width of <c>text</c> (one line) at <c>fontSize</c>.</summary>
    public Func<string, float, float> Measure { get; set; } = Estimate;

    /// <summary>Height of one line of text at a font size (wrapped text takes this per line); the host's font replaces it.</summary>
    public Func<float, float> LineHeight { get; set; } = EstimateLineHeight;

    /// <summary>The metrics <paramref name="component"/>'s text is measured with: its platform's, else the estimate.</summary>
    public static TextMetrics Of(Component? component)
        => component?.Scene?.OwnPlatform?.Text ?? (Platform.HasCurrent ? Platform.Current.Text : new TextMetrics());

    public static float EstimateLineHeight(float fontSize) => fontSize * 1.25f;

    /// <summary>A rough width: Latin and digits about half an em, Hangul and kana a full em.</summary>
    public static float Estimate(string text, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text)
        {
            w += ch switch
            {
                ' ' => 0.3f,
                >= '\u1100' => 1.0f,
                >= 'A' and <= 'Z' => 0.62f,
                _ => 0.52f,
            };
        }
        return w * fontSize;
    }
}
