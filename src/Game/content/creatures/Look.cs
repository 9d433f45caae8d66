using SkiaSharp;

namespace Vexaldin.Game.Content;

internal enum Kit { Slime, Beast, Biped, Flyer, Bug, Serpent, Golem, Ghost, Plant, Fish }

internal enum EyeStyle { Round, Angry, Slit, Glow, Beady, Cyclops }

internal enum HornKind { None, Nubs, Curved, Ram, Antlers, Unicorn, Crystal }

internal enum WingKind { None, Bat, Feather, Insect }

internal enum TailKind { None, Short, Long, Fluffy, Stinger, Fox, Fin }

internal enum Held { None, Club, Sword, Staff, Spear, Scythe }

/// <summary>Colours of one creature.</summary>
internal sealed record Palette(SKColor Body, SKColor Belly, SKColor Accent, SKColor Horn, SKColor Iris, SKColor Glow)
{
    public static Palette FromHex(string body, string belly, string accent, string horn, string iris, string glow)
        => new(SKColor.Parse(body), SKColor.Parse(belly), SKColor.Parse(accent), SKColor.Parse(horn), SKColor.Parse(iris), SKColor.Parse(glow));

    /// <summary>The same palette turned round the colour wheel and lightened or darkened (colour variants).</summary>
    public Palette Shift(float hue, float value = 0f)
    {
        SKColor S(SKColor c)
        {
            c.ToHsv(out var h, out var s, out var v);
            return SKColor.FromHsv((h + hue + 360f) % 360f, s, Math.Clamp(v + value * 100f, 0, 100), c.Alpha);
        }
        return new Palette(S(Body), S(Belly), S(Accent), Horn, Iris, Glow);
    }
}

/// <summary>What a creature looks like: body plan, colours and the features that tell it apart.</summary>
internal sealed class Look
{
    public Kit Kit;
    public Palette Pal = null!;
    public EyeStyle Eyes = EyeStyle.Round;
    public HornKind Horns;
    public WingKind Wings;
    public TailKind Tail;
    public Held Held;
    public bool Armour;
    public bool Crown;
    public bool Spikes;
    public bool Tusks;
    public bool Mane;
    public bool Shell;
    public bool Spots;
    public bool Stripes;
    public bool Bones;
    public bool Aura;
    public bool Crystals;
    public bool Cracks;
    public bool Leaf;
    public bool Neck;
    public bool Ears = true;
    public bool Fangs;
    /// <summary>Kit-specific shape variant (scorpion, beetle, spider, crab for bugs, and so on).</summary>
    public int Variant;
    /// <summary>0..1 pushes proportions (fatter, longer) so that kin differ.</summary>
    public float Build = 0.5f;
}
