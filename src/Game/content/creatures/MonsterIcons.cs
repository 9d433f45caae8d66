using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// The monster icon atlas "Monster": a portrait of boss n in a rounded-square frame, named "n". Icons are drawn
/// from the boss template itself, on first request. Their pixels are painted when something first shows them:
/// from <see cref="PaintWhenAsked"/> on (the window's warm-up), on a background thread, so that a screen listing
/// many of them shows a stand-in for a moment (<see cref="IsReady"/>) instead of painting them all on one frame,
/// and <see cref="Version"/> changes when one arrives. Once the window holds an icon on the GPU it lets its
/// pixels go; an icon nothing showed costs no pixels.
/// </summary>
public static class MonsterIcons
{
    public const string AtlasName = "Monster";
    public const string AssetPath = "Atlas/Monster";
    /// <summary>
    /// Positions and gradients scale with this, but the frame inset, corner radius and stroke
    /// widths are fixed pixel counts and need adjusting with it.
    /// </summary>
    public const int Size = 160;

    private static readonly BackgroundPainting Painting = new();

    /// <summary>Changes each time an icon painted in the background arrives.</summary>
    public static int Version => Painting.Version;

    /// <summary>From now on an icon asked for and not at hand is painted in the background.</summary>
    public static void PaintWhenAsked() => Painting.Enable();

    /// <summary>
    /// Whether <paramref name="icon"/> can be shown now without painting it on the frame; if not, its painting
    /// starts in the background (always true before <see cref="PaintWhenAsked"/>: it is painted when drawn).
    /// </summary>
    public static bool IsReady(Sprite icon)
    {
        if (!Painting.Enabled || icon.Texture.IsAtHand)
        {
            return true;
        }
        Painting.Start(icon.Texture);
        return false;
    }

    /// <summary>
    /// Starts painting <paramref name="icon"/> in the background if it is not at hand, for a picture shown a
    /// moment later (a reward popup); drawn sooner, the frame waits for it.
    /// </summary>
    public static void Prepare(Sprite icon) => _ = IsReady(icon);

    /// <summary>The atlas; an icon asked for from it starts painting (<see cref="Prepare"/>).</summary>
    public static SpriteAtlas CreateAtlas(Func<int, SceneObject?> boss)
        => new(AtlasName, name => int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n is >= 1 and <= Bestiary.BossCount && n.ToString(System.Globalization.CultureInfo.InvariantCulture) == name && boss(n) is { } b
                ? Build(n, b)
                : null, Prepare);

    public static Sprite Build(int n, SceneObject bossTemplate)
    {
        var design = CreatureFactory.Design(Bestiary.Bosses[n - 1], $"Bosss/{n}", true);
        var focus = design.PortraitCenter * design.WorldScale;
        // This radius maps to half the icon: a radius of 2 world units gives 80 / 2 = 40 pixels
        // per unit.
        var radius = design.PortraitRadius * design.WorldScale;
        var map = MapPalettes.Of(Bestiary.MapOfBoss(n));
        // taken now: the icon may be painted later, on another thread
        var snapshot = TemplateSnapshot.Capture(bossTemplate);
        // At 160 x 160 = 25,600 pixels the icon stays under PartSheet's tiling threshold, so it is
        // drawn in one pass.
        var texture = PartSheet.Draw(Size, Size, $"Monster/{n}", (c, ink) =>
        {
            var frame = new SKRect(6, 6, Size - 6, Size - 6);
            using var clip = new SKPath();
            clip.AddRoundRect(frame, 26, 26);
            using (var bg = new SKPaint { IsAntialias = true })
            {
                bg.Shader = SKShader.CreateRadialGradient(new SKPoint(Size * 0.4f, Size * 0.35f), Size * 0.8f,
                    new[] { Ink.Light(map.SkyBottom, 0.2f), map.SkyTop, Ink.Dark(map.SkyTop, 0.4f) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
                c.DrawPath(clip, bg);
            }
            c.Save();
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            // the face sits a little high and the body runs out of the frame at the bottom
            TemplateSnapshot.Draw(c, snapshot, focus, new SKPoint(Size * 0.5f, Size * 0.56f), Size * 0.5f / radius, nearestMip: true);
            using (var vignette = new SKPaint { IsAntialias = true })
            {
                // Transparent up to 0.7 x 115.2, about 81 pixels from the centre, while the
                // frame's sides are 74 away, so only the corners darken.
                vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size / 2f), Size * 0.72f,
                    new[] { SKColors.Transparent, SKColors.Transparent, new SKColor(0, 0, 0, 110) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
                c.DrawPath(clip, vignette);
            }
            // The clip has to end before the ring is drawn, or it would cut off the outer half of
            // the stroke.
            c.Restore();
            var rim = Ink.Mix(new SKColor(250, 205, 90), map.Accent, 0.25f);
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = Ink.OutlineOf(rim) };
            c.DrawPath(clip, ring);
            // The narrower second stroke leaves 2 pixels of the dark outline visible on each side.
            ring.StrokeWidth = 5;
            ring.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size), new[] { Ink.Light(rim, 0.5f), rim, Ink.Dark(rim, 0.3f) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(clip, ring);
        });
        return new Sprite(texture, null, new Vector2(0.5f, 0.5f), 100f, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
