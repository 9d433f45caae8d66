/*
 * Holds the fixed table of weapon materials as immutable records, each pairing light and dark
 * colours for blade, trim and grip with a gem, a glow, one finish and a base glow strength. The
 * table is built once, when the record type is initialised, by parsing hex strings into colours.
 * Position in the array is the tier order, so moving an entry changes its rank. The array is
 * shared, and readonly protects only the reference, not its elements.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>The special finish a material adds on top of the shaded parts.</summary>
internal enum MaterialFx
{
    /// <summary>
    /// Zero value, so a default MaterialFx means no finish.
    /// </summary>
    None,
    /// <summary>
    /// From here the order matches Tiers, offset by one: Grain is 1, and Wood, which uses it, is at
    /// index 0.
    /// </summary>
    Grain,
    Rivets,
    Polish,
    Patina,
    /// <summary>
    /// First finish whose tier has a base glow above zero (Silver, 0.08).
    /// </summary>
    Shine,
    Gilded,
    Stone,
    Facets,
    Flame,
    Frost,
    Storm,
    Void,
}

/// <summary>One tier of weapons: the blade and fitting colours, the gem and the glow.</summary>
internal sealed record WeaponMaterial(
    string Name,
    SKColor BladeLight,
    SKColor BladeDark,
    SKColor TrimLight,
    SKColor TrimDark,
    SKColor GripLight,
    SKColor GripDark,
    SKColor Gem,
    SKColor Glow,
    MaterialFx Fx,
    float BaseGlow)
{
    /// <summary>
    /// Six-digit strings give opaque colours; a malformed one throws during type initialisation,
    /// making the whole table unusable.
    /// </summary>
    private static SKColor H(string s) => SKColor.Parse(s);

    /// <summary>Twelve tiers from the first grade to the last; each spans 42 grades.</summary>
    public static readonly WeaponMaterial[] Tiers =
    {
        new("Wood", H("#c89a62"), H("#7a4f2c"), H("#9aa0a8"), H("#575d68"), H("#8a5a3a"), H("#4a2d1c"), H("#6fcf5a"), H("#b8f07a"), MaterialFx.Grain, 0f),
        new("Iron", H("#a9afb6"), H("#5d636d"), H("#7b5a3c"), H("#46301f"), H("#6b4a33"), H("#3a2618"), H("#d94a3a"), H("#ffb070"), MaterialFx.Rivets, 0f),
        new("Steel", H("#e4ecf4"), H("#8796ab"), H("#3f5c86"), H("#233552"), H("#2f3f5c"), H("#182236"), H("#4ab0ff"), H("#a8dcff"), MaterialFx.Polish, 0f),
        new("Bronze", H("#f0b36a"), H("#9a5a24"), H("#5fa89a"), H("#2f6459"), H("#7a3e22"), H("#43200f"), H("#3fd6b8"), H("#ffd59a"), MaterialFx.Patina, 0f),
        new("Silver", H("#ffffff"), H("#a9b8cc"), H("#8e6fd0"), H("#4d3a85"), H("#3d3a6a"), H("#1f1d3a"), H("#b07cff"), H("#e6dcff"), MaterialFx.Shine, 0.08f),
        new("Gold", H("#fff0a0"), H("#d08a1c"), H("#b8232f"), H("#6a0f18"), H("#8a1c26"), H("#4a0a10"), H("#ff3b4e"), H("#ffe27a"), MaterialFx.Gilded, 0.14f),
        new("Jade", H("#b6f5c8"), H("#2e9a62"), H("#f2c14e"), H("#9a6a12"), H("#2d5a44"), H("#14301f"), H("#ffe066"), H("#a6ffc9"), MaterialFx.Stone, 0.2f),
        new("Crystal", H("#e9fcff"), H("#6ec6e8"), H("#c8d8f0"), H("#6a7c9e"), H("#3a4a78"), H("#1c2446"), H("#ff8ad8"), H("#bff4ff"), MaterialFx.Facets, 0.3f),
        new("Flame", H("#ffd36a"), H("#d8341c"), H("#3a2a2a"), H("#150c0c"), H("#4a2018"), H("#220c08"), H("#ffae2a"), H("#ff6a1a"), MaterialFx.Flame, 0.45f),
        new("Frost", H("#f2fbff"), H("#5aa8e6"), H("#e8f4ff"), H("#7a98c0"), H("#2a4a7a"), H("#13213d"), H("#7af0ff"), H("#9ae6ff"), MaterialFx.Frost, 0.45f),
        new("Storm", H("#d6d2ff"), H("#4a3fb0"), H("#ffd84a"), H("#a8781a"), H("#2a2450"), H("#120f28"), H("#fff36a"), H("#b0a8ff"), MaterialFx.Storm, 0.5f),
        new("Void", H("#b48aff"), H("#240f46"), H("#ff5ac8"), H("#7a1460"), H("#1a0f2e"), H("#07040f"), H("#ff6af0"), H("#d04aff"), MaterialFx.Void, 0.6f),
    };
}
