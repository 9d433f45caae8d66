/*
 * Holds a fixed table of backdrop looks, one per map, and picks one by map number. Each entry
 * pairs a sky kind and a far-scenery kind with nine colours, which the constructor parses from hex
 * strings once, when the table is first initialised. Callers go through MapPalettes.Of and get the
 * shared entry itself; its properties have no setters, so it can be read from several threads.
 * Monster icons use it too, taking their background and rim colours from the palette of the boss's
 * map.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

internal enum SkyKind { Day, Dusk, Night, Cave, Smoke, Void }

internal enum FarKind { Hills, Dunes, Peaks, Volcano, Marsh, Columns, Islands, Stalactites, Valley, Graves, Sea, Bamboo, Mesas, Glacier, Fortress, Plateau, Spires }

/// <summary>The colours and scenery kinds of one map's backdrop.</summary>
internal sealed class MapPalette
{
    /// <summary>
    /// The nine colours are adjacent strings, so swapping two still compiles and only shows up as
    /// wrong colours; keep the order when adding an entry. SKColor.Parse throws on text that is not
    /// a hex colour, and a six-digit value such as "#6fb8f0" comes out fully opaque.
    /// </summary>
    public MapPalette(SkyKind sky, FarKind far, string skyTop, string skyBottom, string far1, string far2, string near, string ground, string groundTop, string accent, string light)
    {
        Sky = sky;
        Far = far;
        SkyTop = SKColor.Parse(skyTop);
        SkyBottom = SKColor.Parse(skyBottom);
        Far1 = SKColor.Parse(far1);
        Far2 = SKColor.Parse(far2);
        Near = SKColor.Parse(near);
        Ground = SKColor.Parse(ground);
        GroundTop = SKColor.Parse(groundTop);
        Accent = SKColor.Parse(accent);
        Light = SKColor.Parse(light);
    }

    public SkyKind Sky { get; }
    public FarKind Far { get; }
    public SKColor SkyTop { get; }
    public SKColor SkyBottom { get; }
    public SKColor Far1 { get; }
    public SKColor Far2 { get; }
    public SKColor Near { get; }
    public SKColor Ground { get; }
    public SKColor GroundTop { get; }
    public SKColor Accent { get; }
    public SKColor Light { get; }
}

internal static class MapPalettes
{
    /// <summary>
    /// Position is the key: map 1 takes index 0, map 2 index 1, so inserting or reordering a row
    /// shifts the look of the maps after it. A bad colour string in any row makes the static
    /// initialiser throw, which blocks the whole table and not just that row.
    /// </summary>
    private static readonly MapPalette[] All =
    {
        new(SkyKind.Day, FarKind.Hills, "#6fb8f0", "#d8f0ff", "#7fb0a8", "#4f8f5a", "#2f6f3a", "#5a8a3a", "#7cc04a", "#f0d050", "#fff4c0"),
        new(SkyKind.Day, FarKind.Dunes, "#f0a860", "#ffe6b0", "#e8b878", "#d89a58", "#b87840", "#e0b070", "#f0c888", "#4a8a3a", "#fff0c0"),
        new(SkyKind.Day, FarKind.Peaks, "#8ab8e0", "#eef6ff", "#b8cce0", "#90a8c8", "#6a88a8", "#e8f0f8", "#ffffff", "#3a6a8a", "#ffffff"),
        new(SkyKind.Smoke, FarKind.Volcano, "#3a1a20", "#c8502a", "#5a2a2a", "#3a1a1a", "#2a1414", "#3a2424", "#5a3a30", "#ff7a20", "#ffb040"),
        new(SkyKind.Dusk, FarKind.Marsh, "#4a5a4a", "#b8c890", "#6a7a5a", "#4a5a3a", "#2f3f2a", "#4a5a34", "#6a7a3a", "#c8e060", "#f0f0c0"),
        new(SkyKind.Dusk, FarKind.Columns, "#e8a070", "#f8e0b0", "#c8a888", "#a88a70", "#7a6a5a", "#9a8a6a", "#a8a070", "#6a9a5a", "#fff0d0"),
        new(SkyKind.Day, FarKind.Islands, "#4aa0f0", "#c8ecff", "#ffffff", "#8ac870", "#5aa050", "#8ac860", "#a8e070", "#f0f4ff", "#ffffff"),
        new(SkyKind.Cave, FarKind.Stalactites, "#1a1430", "#4a2a6a", "#3a2a5a", "#2a2048", "#201838", "#3a3050", "#5a4a7a", "#e080ff", "#f0b0ff"),
        new(SkyKind.Dusk, FarKind.Valley, "#f09a5a", "#ffe0a0", "#c88a6a", "#a85a3a", "#8a3a2a", "#8a6a3a", "#c8802a", "#f05a2a", "#fff0c0"),
        new(SkyKind.Night, FarKind.Graves, "#141a30", "#4a5a7a", "#3a4060", "#2a3048", "#1a2034", "#2a3030", "#3a4a40", "#60ff90", "#e8f0ff"),
        new(SkyKind.Day, FarKind.Sea, "#40b0e8", "#d0f4ff", "#3ab8d8", "#2090c0", "#f0a070", "#f0d8a0", "#f8e8c0", "#f0603a", "#fff8e0"),
        new(SkyKind.Day, FarKind.Bamboo, "#a8d8b0", "#eef8e0", "#a8c898", "#78a868", "#4a7a3a", "#6a8a4a", "#8ab05a", "#c8e080", "#ffffe0"),
        new(SkyKind.Dusk, FarKind.Mesas, "#e87a4a", "#ffd8a0", "#d08a5a", "#b0603a", "#8a4a2a", "#b0704a", "#c8885a", "#f0c060", "#fff0c0"),
        new(SkyKind.Night, FarKind.Glacier, "#1a2a50", "#5a8ac0", "#6a9ac8", "#4a7aa8", "#3a5a88", "#c8e0f0", "#eef8ff", "#80f0c0", "#e0f8ff"),
        new(SkyKind.Smoke, FarKind.Fortress, "#200a10", "#a0301a", "#4a2020", "#301418", "#241014", "#302020", "#4a2a24", "#ff5a1a", "#ffa040"),
        new(SkyKind.Night, FarKind.Plateau, "#0a0a30", "#3a3a8a", "#4a3a7a", "#2a2458", "#1a1a40", "#3a3460", "#5a4a8a", "#ffe080", "#fff6d0"),
        new(SkyKind.Void, FarKind.Spires, "#0a0614", "#3a1a50", "#2a1a40", "#1a1030", "#120a20", "#1a1224", "#2a1a3a", "#b040ff", "#ff60c0"),
    };

    /// <summary>
    /// Map numbers start at 1 and wrap round the table, so no number is out of range. With 17
    /// entries, map 18 gives 17 % 17 = 0, the first palette again. Adding the length before the
    /// second remainder handles C#'s negative remainders: map 0 gives -1, then 16, the last
    /// palette.
    /// </summary>
    public static MapPalette Of(int map) => All[((map - 1) % All.Length + All.Length) % All.Length];
}
