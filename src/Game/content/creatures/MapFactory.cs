using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Builds "Maps/{n}": a root named n with the layers "Sky", "Far", "Near" and "Ground" in the sorting layer
/// "Background" (orders 0..3), 20 units wide so the battle may sway them, and a slow looping drift.
/// </summary>
public static class MapFactory
{
    public const string SwayState = "Sway";
    public const float SwayLength = 12f;

    private static readonly (string Name, float CenterY, float Height, float Ppu)[] Layers =
    {
        ("Sky", 0f, 10f, 32f),
        ("Far", 0f, 10f, 56f),
        ("Near", 0.75f, 6.5f, 72f),
        ("Ground", -3.35f, 3.3f, 72f),
    };

    public static SceneObject? Build(int n)
    {
        if (n < 1 || n > Bestiary.MapCount)
        {
            return null;
        }
        var root = new SceneObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // the four layers are drawn together, their tiles shared among a few threads
        var textures = PartSheet.DrawAll(Enumerable.Range(0, Layers.Length).Select(i => LayerDrawing(n, i)).ToList());
        for (var i = 0; i < Layers.Length; i++)
        {
            var (name, cy, _, ppu) = Layers[i];
            var texture = textures[i];
            var layer = new SceneObject(name) { LocalPosition = new Vector3(0, cy, 0) };
            layer.SetParent(root);
            var sr = layer.AddComponent<SpriteRenderer>();
            sr.sprite = new Sprite(texture, null, new Vector2(0.5f, 0.5f), ppu, name);
            sr.sortingLayerName = "Background";
            sr.sortingOrder = i;
        }
        var animator = root.AddComponent<StateAnimator>();
        animator.AddState(SwayState, Sway(n));
        animator.defaultState = SwayState;
        return root;
    }

    /// <summary>The picture of layer <paramref name="index"/> (sky, far, near, ground) of map n.</summary>
    internal static Texture BuildLayerTexture(int n, int index, int? tiles = null)
        => PartSheet.DrawAll(new[] { LayerDrawing(n, index, tiles) })[0];

    private static PartSheet.Drawing LayerDrawing(int n, int index, int? tiles = null)
    {
        var pal = MapPalettes.Of(n);
        var (name, cy, h, ppu) = Layers[index];
        var w = (int)MathF.Ceiling(MapPainter.LayerWidth * ppu);
        var hp = (int)MathF.Ceiling(h * ppu);
        return new PartSheet.Drawing(w, hp, $"Maps/{n}/{name}", (canvas, ink) =>
        {
            // a fresh sequence on every call: the drawing is replayed once per tile
            var r = new DetRandom($"Maps/{n}/{name}");
            canvas.Translate(w / 2f, hp / 2f);
            canvas.Scale(ppu, -ppu);
            canvas.Translate(0, -cy);
            switch (index)
            {
                case 0: MapPainter.Sky(ink, pal, r); break;
                case 1: MapPainter.Far(ink, pal, r); break;
                case 2: MapPainter.Near(ink, pal, r, n); break;
                default: MapPainter.Ground(ink, pal, r); break;
            }
        }, ppu, tiles);
    }

    /// <summary>The far and near layers drift a little against each other; the sky and ground stay put.</summary>
    private static AnimationClip Sway(int n)
    {
        var phase = new DetRandom($"Maps/{n}#sway").Range(0, MathF.Tau);
        var nearY = Layers[2].CenterY;
        return new AnimationClip(SwayState, SwayLength, loop: true, bind: root =>
        {
            var far = root.FindChild("Far");
            var near = root.FindChild("Near");
            return t =>
            {
                var a = MathF.Tau * t / SwayLength;
                if (far is not null)
                {
                    far.LocalPosition = new Vector3(0.12f * MathF.Sin(a + phase), 0.03f * MathF.Sin(2 * a), 0);
                }
                if (near is not null)
                {
                    near.LocalPosition = new Vector3(0.3f * MathF.Sin(a + phase + 0.6f), nearY + 0.02f * MathF.Sin(2 * a + 1), 0);
                }
            };
        }) { OnlyDrawn = true };
    }
}
