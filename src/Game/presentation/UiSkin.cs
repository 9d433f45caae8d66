namespace Vexaldin.Game.Presentation;

/// <summary>
/// The shared look of panels and buttons. A sprite comes from the UI atlas ("Atlas/UI") when the content has
/// it; otherwise a rounded, outlined, softly shaded stand-in is drawn once and reused, so screens look the same
/// whether or not the atlas is there.
/// </summary>
public static class UiSkin
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.66f);
    public static readonly Color Ink = Color.FromHex("#F4EEDC");
    public static readonly Color InkDim = Color.FromHex("#B9B3A4");
    public static readonly Color Gold = Color.FromHex("#FFD35C");
    public static readonly Color Title = Color.FromHex("#FFE7A8");
    public static readonly Color Good = Color.FromHex("#9BE58A");
    public static readonly Color Bad = Color.FromHex("#FF8A7A");

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>The sprite of the UI atlas with this name, or null when the content has none.</summary>
    public static Sprite? FromAtlas(string name)
    {
        if (!Platform.HasCurrent)
        {
            return null;
        }
        return Platform.Current.Resources.LoadAsset<SpriteAtlas>("Atlas/UI")?.GetSprite(name);
    }

    /// <summary>
    /// The nine-slice border scale that shows <paramref name="sprite"/> at its intended size: the UI atlas is drawn
    /// at twice the size it is shown at (crisp on a large window), so its borders count half; the drawn stand-ins
    /// are drawn at their shown size.
    /// </summary>
    public static float BorderScaleOf(Sprite? sprite)
        => sprite is not null && ReferenceEquals(FromAtlas(sprite.Name), sprite) ? 0.5f : 1f;

    /// <summary>A nine-slice frame: the atlas sprite when it has borders, else the drawn stand-in.</summary>
    public static Sprite Frame(string atlasName, string fill, string fill2, string outline, int radius = 18, int outlineWidth = 3)
    {
        var s = FromAtlas(atlasName);
        if (s is not null && !s.Border.IsZero)
        {
            return s;
        }
        return Rounded(fill, fill2, outline, radius, outlineWidth);
    }

    public static Sprite PopupFrame => Frame("PopupFrame", "#34405F", "#232B42", "#E3BE6A", 22, 4);

    /// <summary>Whether popups sit on the atlas's light parchment (otherwise on the dark drawn stand-in).</summary>
    public static bool PopupIsLight => FromAtlas("PopupFrame") is { Border.IsZero: false };

    /// <summary>Text on a popup's face: dark ink on the parchment, the light ink on the dark stand-in.</summary>
    public static Color PopupInk => PopupIsLight ? Color.FromHex("#3A2A1A") : Ink;

    /// <summary>A positive (green) or negative (red) message on a popup's face, readable on either frame.</summary>
    public static Color PopupGood => PopupIsLight ? Color.FromHex("#2E6B24") : Good;

    public static Color PopupBad => PopupIsLight ? Color.FromHex("#A8271C") : Bad;

    public static Sprite Panel => Frame("Panel", "#2A3350", "#1E2439", "#55648C", 16, 2);

    /// <summary>The inset strip behind a popup's subject.</summary>
    public static Sprite TitleStrip => Rounded("#4A3A26", "#3A2C1C", "#B98E45", 14, 2);

    public static Sprite Well => Rounded("#1A2034", "#222A42", "#3E4A6C", 14, 2);

    /// <summary>A button background by its atlas name ("btn_green_f", "btn_brown_f", "btn_common_f", "btn_common_n").</summary>
    public static Sprite Button(string atlasName)
    {
        var s = FromAtlas(atlasName);
        if (s is not null)
        {
            return s;
        }
        return atlasName switch
        {
            "btn_green_f" => Rounded("#6CCB5F", "#2F8A3A", "#1C4F22", 16, 3),
            "btn_brown_f" => Rounded("#E39A4B", "#A35A22", "#5C3212", 16, 3),
            "btn_common_n" => Rounded("#6B6F7A", "#4A4D56", "#2B2D33", 16, 3),
            "switch_on_bg" => Rounded("#6CCB5F", "#2F8A3A", "#1C4F22", 20, 2),
            "switch_off_bg" => Rounded("#7A7F8C", "#555965", "#2B2D33", 20, 2),
            _ => Rounded("#8E939E", "#62666F", "#34363C", 16, 3),
        };
    }

    /// <summary>A round badge (icon backs, the close cross's disc).</summary>
    public static Sprite Disc(string fill, string fill2, string outline) => Rounded(fill, fill2, outline, 63, 5, 128);

    /// <summary>A square rounded rectangle (64 px unless told) with a vertical gradient and an outline, sliced at its corners.</summary>
    public static Sprite Rounded(string fill, string fill2, string outline, int radius, int outlineWidth, int n = 64)
    {
        var key = $"{fill}|{fill2}|{outline}|{radius}|{outlineWidth}|{n}";
        // games on two threads (tests) build their screens at once
        lock (Made)
        {
            return Made.TryGetValue(key, out var made) ? made : Make(key, fill, fill2, outline, radius, outlineWidth, n);
        }
    }

    private static Sprite Make(string key, string fill, string fill2, string outline, int radius, int outlineWidth, int n)
    {
        var top = Color.FromHex(fill);
        var bottom = Color.FromHex(fill2);
        var line = Color.FromHex(outline);
        radius = Math.Clamp(radius, 2, n / 2 - 1);
        var border = Math.Min(radius + outlineWidth, n / 2 - 1);
        var r0 = radius;
        var texture = new Texture(n, n, () => RoundedPixels(top, bottom, line, r0, outlineWidth, n), "ui-" + key);
        var sprite = new Sprite(texture, name: key, border: new Border(border, border, border, border));
        Made[key] = sprite;
        return sprite;
    }

    private static byte[] RoundedPixels(Color top, Color bottom, Color line, int radius, int outlineWidth, int n)
    {
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // distance outside the rounded rectangle (negative inside), sampled at the pixel centre
                var cx = Math.Clamp(x + 0.5f, radius, n - radius);
                var cy = Math.Clamp(y + 0.5f, radius, n - radius);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0)
                {
                    continue;
                }
                var t = y / (float)(n - 1);
                var body = Color.Lerp(top, bottom, t);
                // a faint highlight along the top edge gives the soft bevel
                if (y < n / 2)
                {
                    body = Color.Lerp(body, Color.White, 0.10f * (1 - y / (n / 2f)));
                }
                var edge = Math.Clamp(-d - outlineWidth + 0.5f, 0f, 1f);
                var c = Color.Lerp(line, body, edge);
                var (r, g, b, _) = c.ToBytes();
                var i = (y * n + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = (byte)Math.Round(coverage * 255);
            }
        }
        return px;
    }
}
