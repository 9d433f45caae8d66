using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>How a part moves in the procedural animations.</summary>
internal enum PartRole
{
    Static,
    Torso,
    Head,
    Eyes,
    Mouth,
    Leg,
    Arm,
    Tail,
    Wing,
    Float,
}

/// <summary>
/// One drawn part of a creature: its own sprite, a place under its parent part (or the rig), a sorting order and
/// a role for the motion. Coordinates are world units, y up; <see cref="Bounds"/> are local to the part's pivot.
/// </summary>
internal sealed class PartDef
{
    public PartDef(string name, PartRole role, Vector2 pos, int order, SKRect bounds, Action<Ink> draw)
    {
        Name = name;
        Role = role;
        Pos = pos;
        Order = order;
        Bounds = bounds;
        Draw = draw;
    }

    public string Name { get; }

    public PartRole Role { get; }

    /// <summary>Position of the pivot under the parent's pivot (or the rig origin, the feet).</summary>
    public Vector2 Pos { get; set; }

    public int Order { get; set; }

    /// <summary>Left = min x, Top = min y, Right = max x, Bottom = max y, around the pivot.</summary>
    public SKRect Bounds { get; }

    public Action<Ink> Draw { get; }

    public string? Parent { get; set; }

    /// <summary>Another part whose sprite this one reuses (a far leg drawn once, tinted darker).</summary>
    public string? SpriteOf { get; set; }

    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Rest tint, multiplied by the animated tint (far limbs are darker).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Left/right or phase sign of swinging parts.</summary>
    public float Side { get; set; } = 1f;

    /// <summary>Drawing resolution relative to the creature's; soft glows need far fewer pixels.</summary>
    public float Resolution { get; set; } = 1f;

    /// <summary>Scales the motion of this part.</summary>
    public float Amp { get; set; } = 1f;
}

/// <summary>Motion tuning of one creature.</summary>
internal sealed class MotionSpec
{
    public float Period = 1.8f;
    public float Bob = 0.05f;
    public float Float;
    public float Squash = 0.02f;
    public float Head = 2.5f;
    public float Swing = 2f;
    public float Tail = 8f;
    public float Flap = 6f;
    public float FlapSpeed = 1f;
    public float BlinkAt = 0.55f;
}

/// <summary>Everything needed to build one creature template: its parts, sizes, centre and motion.</summary>
internal sealed class CreatureDesign
{
    public CreatureDesign(string name, float ppu)
    {
        Name = name;
        Ppu = ppu;
    }

    public string Name { get; }

    public float Ppu { get; }

    public List<PartDef> Parts { get; } = new();

    public MotionSpec Motion { get; } = new();

    /// <summary>World units per design unit: parts are drawn and placed in design units under the rig.</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>Body centre above the feet, design units (where weapons aim).</summary>
    public Vector2 Center { get; set; }

    /// <summary>Height in world units.</summary>
    public float Height { get; set; }

    public float ShadowWidth { get; set; } = 1.6f;

    public bool Boss { get; set; }

    /// <summary>Portrait focus for the icon: centre and half-size, units.</summary>
    public Vector2 PortraitCenter { get; set; }

    public float PortraitRadius { get; set; } = 1f;

    public PartDef Add(PartDef part)
    {
        Parts.Add(part);
        return part;
    }

    public PartDef Add(string name, PartRole role, float x, float y, int order, SKRect bounds, Action<Ink> draw, string? parent = null)
        => Add(new PartDef(name, role, new Vector2(x, y), order, bounds, draw) { Parent = parent });

    /// <summary>A second copy of a part (far side), sharing its sprite.</summary>
    public PartDef Mirror(PartDef of, string name, float x, float y, int order, float side, float shade = 0.72f)
    {
        var p = new PartDef(name, of.Role, new Vector2(x, y), order, of.Bounds, of.Draw)
        {
            Parent = of.Parent,
            SpriteOf = of.Name,
            Side = side,
            Amp = of.Amp,
            Rotation = of.Rotation,
            Tint = new Color(shade, shade, shade * 1.05f > 1 ? 1 : shade * 1.05f),
        };
        Parts.Add(p);
        return p;
    }

    public PartDef? Find(string name) => Parts.Find(p => p.Name == name);

    /// <summary>The scene path of a part under the rig ("Torso/Head/Eyes").</summary>
    public string PathOf(PartDef part)
    {
        var names = new List<string> { part.Name };
        for (var p = part.Parent; p is not null; p = Find(p)?.Parent)
        {
            names.Insert(0, p);
        }
        return string.Join('/', names);
    }
}
