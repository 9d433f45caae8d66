/*
 * Builds the creature tables once, when the static class is initialised, from short rows of
 * colours and feature settings. Each row runs P to turn hex strings into a Palette, then E or B to
 * make a Look, apply the row's callback to it and wrap it in a CreatureEntry. Callers number maps,
 * enemies and bosses from 1 and subtract 1 to index the arrays, so the order of the rows is data
 * in itself. MapOfBoss links the two tables by arithmetic alone, from a boss's number and
 * MapCount, with no reference stored in either one.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>One creature of the roster: its name, body plan and features.</summary>
internal sealed record CreatureEntry(string Name, Look Look, float Height);

/// <summary>A map's theme: its name, the four enemies that live there and the colours of its backdrop.</summary>
internal sealed record MapTheme(int Number, string Key, string Name, CreatureEntry[] Enemies);

/// <summary>
/// Who lives where. Seventeen maps with four enemies each, and the 54 bosses, two per map in stage order
/// (boss stages 1–2 are fought on map 1, 3–4 on map 2, and so on round the maps).
/// </summary>
internal static class Bestiary
{
    /// <summary>
    /// Must equal the length of Maps, since callers loop from 1 to this value and index Maps with
    /// the number less 1; a larger value runs past the end and a smaller one hides the last maps.
    /// It is also the modulus in MapOfBoss, so adding a map moves bosses: with 17 maps boss 35
    /// gives (18 - 1) % 17 + 1 = 1, while with 18 it would give 17 % 18 + 1 = 18.
    /// </summary>
    public const int MapCount = 17;
    /// <summary>
    /// Must equal the length of Bosses for the same reason. The bosses form 27 pairs for 17 maps,
    /// so the numbering wraps: boss 34 gives (17 - 1) % 17 + 1 = 17, boss 35 starts again at map 1,
    /// and boss 54 gives (27 - 1) % 17 + 1 = 10. Maps 1 to 10 therefore get four bosses each and
    /// maps 11 to 17 get two. The integer division in MapOfBoss is what puts an odd number and the
    /// even one after it on the same map.
    /// </summary>
    public const int BossCount = 54;

    /// <summary>
    /// Turns hex strings into a Palette. Every parameter is a string, so a swapped pair still
    /// compiles and shows up only as wrong colours. Rows pass body, accent and iris by position,
    /// often glow as the fourth, and name belly or horn when they skip what lies between. The
    /// desert scorpion boss, for example, gives three colours and then horn, so its glow stays
    /// #fff3a0 and its belly is derived. The lava slime passes five by position, which makes
    /// #ffcf40 its glow and #ffb060 its belly.
    /// </summary>
    private static Palette P(string body, string accent, string iris = "#f2b632", string glow = "#fff3a0", string? belly = null, string horn = "#efe2c4")
    {
        // Parsed first and kept because the body colour is used twice: as itself and as the source
        // of a belly colour that the row leaves out. Six-digit strings such as #5cc46a carry no
        // alpha and parse as fully opaque.
        var b = SKColor.Parse(body);
        // The Palette constructor takes body, belly, accent, horn, iris, glow, which is not the
        // order of P's own parameters, so keep the two lists apart when adding a colour. A null
        // belly is derived from the body through Ink.Light at 0.5 and follows any later change of
        // the body colour; a belly given in the row stays as written. SKColor.Parse throws on a
        // malformed string, and as this runs inside the static initialisers, one bad colour makes
        // the whole type fail to initialise, not just its row.
        return new Palette(b, belly is null ? Ink.Light(b, 0.5f) : SKColor.Parse(belly), SKColor.Parse(accent), SKColor.Parse(horn), SKColor.Parse(iris), SKColor.Parse(glow));
    }

    /// <summary>
    /// Makes one map enemy. The callback is optional, and a row without special features may also
    /// pass an empty one, as the water drop slime does. No row in Maps passes a height, so all 68
    /// enemies carry the default 2.9, and changing that default changes every one of them together.
    /// To resize a single enemy, pass height by name in its row.
    /// </summary>
    private static CreatureEntry E(string name, Kit kit, Palette pal, Action<Look>? set = null, float height = 2.9f)
    {
        // Kit and Pal are filled in before the callback runs, so a row's callback could read or
        // replace them. Features that a row does not mention keep whatever the Look type itself
        // starts with, which means a changed default there reaches every row that is silent about
        // it.
        var look = new Look { Kit = kit, Pal = pal };
        // Runs at once, while the table is being built, and not when the creature is later drawn.
        // It relies on Look being a reference type: the callback changes the same object that the
        // entry stores below.
        set?.Invoke(look);
        // The entry keeps the look itself and not a snapshot, so the table row and everyone who
        // reads it share one Look for the life of the process. Changing it after a lookup would
        // change that creature for all later readers.
        return new CreatureEntry(name, look, height);
    }

    /// <summary>
    /// Rows are found by position: map n is Maps[n - 1] and its enemy k is Enemies[k - 1], so
    /// Number has to match the row's place, and moving a row renumbers it. Variant is a bare number
    /// whose effect has to be read together with the kit: 2 marks the spiders among Bug rows, the
    /// moth among Flyer rows and the pumpkin among Plant rows. Flyers here pair 0 with Bat wings, 1
    /// with Feather and 2 with Insect, so set both when adding one. Keep four enemies per map, the
    /// number the roster and its review sheet are laid out for.
    /// </summary>
    public static readonly MapTheme[] Maps =
    {
        new(1, "forest", "숲", new[]
        {
            E("숲 슬라임", Kit.Slime, P("#5cc46a", "#3f8f3a", "#3a6ad0"), l => { l.Leaf = true; }),
            E("버섯 요정", Kit.Plant, P("#f0e0c0", "#d8433a", "#6a3a20"), l => { l.Variant = 0; l.Spots = true; }),
            E("이끼 늑대", Kit.Beast, P("#6f8f5a", "#41603a", "#f2c232"), l => { l.Eyes = EyeStyle.Angry; l.Fangs = true; l.Mane = true; l.Tail = TailKind.Fluffy; }),
            E("가시 딱정벌레", Kit.Bug, P("#3d8f6f", "#b7e04a", "#ff5040"), l => { l.Variant = 1; l.Horns = HornKind.Unicorn; }),
        }),
        new(2, "desert", "사막", new[]
        {
            E("모래 전갈", Kit.Bug, P("#d8a04a", "#9a5a28", "#202020", horn: "#5a3a28"), l => { l.Variant = 0; l.Tail = TailKind.Stinger; }),
            E("사막 도마뱀", Kit.Beast, P("#d98a3a", "#a85a30", "#f5d040"), l => { l.Variant = 1; l.Eyes = EyeStyle.Slit; l.Ears = false; l.Tail = TailKind.Long; l.Spikes = true; }),
            E("모래 슬라임", Kit.Slime, P("#e8c47a", "#b08a4a", "#4a6ad0"), l => { l.Spots = true; l.Eyes = EyeStyle.Angry; }),
            E("미라 병사", Kit.Biped, P("#d9ccb0", "#b8a888", "#40e0ff", "#80f0ff"), l => { l.Eyes = EyeStyle.Glow; l.Held = Held.Spear; l.Stripes = true; l.Ears = false; }),
        }),
        new(3, "snowfield", "설원", new[]
        {
            E("눈 슬라임", Kit.Slime, P("#e8f4ff", "#9ecbf0", "#3a8ad8"), l => { l.Horns = HornKind.Crystal; }),
            E("설원 늑대", Kit.Beast, P("#dfe9f2", "#8fb3d0", "#50b0ff"), l => { l.Eyes = EyeStyle.Angry; l.Fangs = true; l.Mane = true; l.Tail = TailKind.Fluffy; }),
            E("얼음 골렘", Kit.Golem, P("#9fd4f0", "#e6f7ff", "#40c0ff", "#bff4ff"), l => { l.Crystals = true; l.Eyes = EyeStyle.Glow; }),
            E("눈올빼미", Kit.Flyer, P("#f4f1ea", "#c9c3b6", "#f0b020"), l => { l.Variant = 1; l.Wings = WingKind.Feather; }),
        }),
        new(4, "volcano", "화산", new[]
        {
            E("용암 슬라임", Kit.Slime, P("#ff6a2a", "#ffd04a", "#ffe060", "#ffcf40", "#ffb060"), l => { l.Cracks = true; l.Horns = HornKind.Nubs; l.Eyes = EyeStyle.Angry; l.Fangs = true; }),
            E("불꽃 도마뱀", Kit.Beast, P("#d0402a", "#ffb030", "#ffe040"), l => { l.Variant = 1; l.Eyes = EyeStyle.Slit; l.Ears = false; l.Tail = TailKind.Long; l.Spikes = true; l.Cracks = true; }),
            E("화산 골렘", Kit.Golem, P("#4a3a3a", "#ff7a2a", "#ffb040", "#ff9a30"), l => { l.Cracks = true; l.Eyes = EyeStyle.Glow; }),
            E("불박쥐", Kit.Flyer, P("#7a2a2a", "#ff7040", "#ffd040"), l => { l.Variant = 0; l.Wings = WingKind.Bat; l.Fangs = true; l.Eyes = EyeStyle.Angry; }),
        }),
        new(5, "swamp", "늪", new[]
        {
            E("독 슬라임", Kit.Slime, P("#9a5ad0", "#c8ff5a", "#c8ff40"), l => { l.Spots = true; l.Eyes = EyeStyle.Angry; l.Fangs = true; }),
            E("늪 뱀", Kit.Serpent, P("#5a8a3a", "#c8d060", "#f0d020"), l => { l.Eyes = EyeStyle.Slit; l.Stripes = true; }),
            E("늪 두꺼비", Kit.Beast, P("#6a9a4a", "#d0c070", "#f0a020"), l => { l.Variant = 1; l.Ears = false; l.Spots = true; l.Build = 0.9f; }),
            E("독 나방", Kit.Flyer, P("#6a5a9a", "#d0e060", "#ff6090", "#e0ff80"), l => { l.Variant = 2; l.Wings = WingKind.Insect; }),
        }),
        new(6, "ruins", "유적", new[]
        {
            E("돌 골렘", Kit.Golem, P("#9a9486", "#6a8a5a", "#40d0ff", "#80e8ff"), l => { l.Eyes = EyeStyle.Glow; l.Leaf = true; }),
            E("해골 병사", Kit.Biped, P("#e8e0c8", "#6a5a48", "#ff5040", "#ff7050"), l => { l.Bones = true; l.Held = Held.Sword; }),
            E("유적 뱀", Kit.Serpent, P("#4a8a8a", "#e0c060", "#f0e040"), l => { l.Eyes = EyeStyle.Slit; l.Variant = 1; }),
            E("수호의 눈", Kit.Ghost, P("#8a7ab0", "#e0c060", "#ff4060", "#ffd080"), l => { l.Eyes = EyeStyle.Cyclops; l.Variant = 0; l.Armour = true; }),
        }),
        new(7, "sky", "하늘 섬", new[]
        {
            E("구름 슬라임", Kit.Slime, P("#f4f8ff", "#a8c8f0", "#5a8ae0"), l => { l.Wings = WingKind.Feather; }),
            E("바람 새", Kit.Flyer, P("#5ab0e8", "#f0f4ff", "#f0c020"), l => { l.Variant = 1; l.Wings = WingKind.Feather; l.Tail = TailKind.Fin; }),
            E("하늘 정령", Kit.Ghost, P("#b8e0ff", "#ffffff", "#4a80ff", "#e0f4ff"), l => { l.Variant = 2; }),
            E("하늘 고래", Kit.Fish, P("#6a8ad8", "#e8f0ff", "#203050"), l => { l.Variant = 1; }),
        }),
        new(8, "crystal", "수정 동굴", new[]
        {
            E("수정 슬라임", Kit.Slime, P("#c07af0", "#f0b0ff", "#5030a0"), l => { l.Horns = HornKind.Crystal; }),
            E("수정 골렘", Kit.Golem, P("#6a5a8a", "#e080ff", "#ff80ff", "#ffb0ff"), l => { l.Crystals = true; l.Eyes = EyeStyle.Glow; }),
            E("동굴 박쥐", Kit.Flyer, P("#4a3a6a", "#9a7ad0", "#ff60a0"), l => { l.Variant = 0; l.Wings = WingKind.Bat; l.Fangs = true; }),
            E("수정 거미", Kit.Bug, P("#3a3050", "#b080ff", "#ff60ff"), l => { l.Variant = 2; l.Crystals = true; }),
        }),
        new(9, "autumn", "단풍 계곡", new[]
        {
            E("단풍 정령", Kit.Plant, P("#c8642a", "#f0a030", "#402010", "#ffd070"), l => { l.Variant = 3; }),
            E("도토리 멧돼지", Kit.Beast, P("#8a5a3a", "#c89060", "#202020"), l => { l.Tusks = true; l.Eyes = EyeStyle.Angry; l.Mane = true; l.Build = 0.8f; }),
            E("낙엽 슬라임", Kit.Slime, P("#e8902a", "#a04a20", "#5a3020"), l => { l.Leaf = true; }),
            E("호박 도깨비", Kit.Plant, P("#f08a20", "#4a8a30", "#ffd040", "#ffe060"), l => { l.Variant = 2; l.Horns = HornKind.Nubs; }),
        }),
        new(10, "graveyard", "유령 묘지", new[]
        {
            E("떠도는 유령", Kit.Ghost, P("#d8e8f0", "#9ab0c8", "#203040"), l => { l.Variant = 0; }),
            E("해골 전사", Kit.Biped, P("#e0d8c0", "#4a4060", "#60ff90", "#a0ffb0"), l => { l.Bones = true; l.Held = Held.Scythe; l.Armour = false; }),
            E("흡혈 박쥐", Kit.Flyer, P("#3a2a4a", "#a02a4a", "#ff3040"), l => { l.Variant = 0; l.Wings = WingKind.Bat; l.Fangs = true; l.Eyes = EyeStyle.Angry; }),
            E("묘지 구울", Kit.Biped, P("#7a9a80", "#4a4a5a", "#f0f040"), l => { l.Eyes = EyeStyle.Angry; l.Fangs = true; l.Held = Held.Club; }),
        }),
        new(11, "coral", "산호 해안", new[]
        {
            E("산호 게", Kit.Bug, P("#f0603a", "#ffb080", "#202020"), l => { l.Variant = 3; }),
            E("가시 복어", Kit.Fish, P("#f0d060", "#e08a30", "#204060"), l => { l.Variant = 0; l.Spikes = true; }),
            E("물방울 슬라임", Kit.Slime, P("#4ac8e8", "#a0f0ff", "#2040a0"), l => { }),
            E("해파리", Kit.Ghost, P("#f0a0e0", "#ffd0f4", "#a03080", "#ffe0ff"), l => { l.Variant = 1; }),
        }),
        new(12, "bamboo", "대나무 숲", new[]
        {
            E("죽순 슬라임", Kit.Slime, P("#a8d060", "#6a9a3a", "#3a5a20"), l => { l.Horns = HornKind.Nubs; l.Leaf = true; }),
            E("대숲 너구리", Kit.Beast, P("#8a6a4a", "#3a2a20", "#202020", belly: "#e8dcc8"), l => { l.Stripes = true; l.Tail = TailKind.Fluffy; }),
            E("대나무 도깨비", Kit.Plant, P("#6aa84a", "#c8e080", "#fff060", "#fff8a0"), l => { l.Variant = 1; l.Eyes = EyeStyle.Glow; }),
            E("개구리 닌자", Kit.Biped, P("#5ab05a", "#3a3a5a", "#f0d020"), l => { l.Held = Held.Sword; l.Ears = false; l.Eyes = EyeStyle.Angry; }),
        }),
        new(13, "canyon", "협곡", new[]
        {
            E("협곡 독수리", Kit.Flyer, P("#8a5a3a", "#f0e8d8", "#f0b020", belly: "#f0e0c0"), l => { l.Variant = 1; l.Wings = WingKind.Feather; l.Eyes = EyeStyle.Angry; }),
            E("바위 골렘", Kit.Golem, P("#b0704a", "#8a5a3a", "#ffd040", "#ffe080"), l => { l.Eyes = EyeStyle.Glow; }),
            E("협곡 코요테", Kit.Beast, P("#c89a60", "#8a6040", "#f0c020"), l => { l.Eyes = EyeStyle.Angry; l.Fangs = true; l.Tail = TailKind.Fluffy; l.Variant = 2; }),
            E("방울뱀", Kit.Serpent, P("#b89050", "#6a4a2a", "#f0e040"), l => { l.Eyes = EyeStyle.Slit; l.Stripes = true; l.Tail = TailKind.Stinger; }),
        }),
        new(14, "frozenlake", "얼어붙은 호수", new[]
        {
            E("얼음 정령", Kit.Ghost, P("#a0e0ff", "#e0f8ff", "#2060c0", "#e0ffff"), l => { l.Variant = 2; l.Crystals = true; }),
            E("서리 게", Kit.Bug, P("#6ab0e0", "#d0f0ff", "#102040"), l => { l.Variant = 3; l.Crystals = true; }),
            E("얼음 물고기", Kit.Fish, P("#70c8f0", "#e0f8ff", "#103050"), l => { l.Variant = 2; }),
            E("설인", Kit.Biped, P("#eef4f8", "#a8c0d8", "#3a70c0", belly: "#9ab4c8"), l => { l.Mane = true; l.Fangs = true; l.Build = 0.9f; l.Ears = false; }),
        }),
        new(15, "lavafort", "용암 요새", new[]
        {
            E("화염 기사", Kit.Biped, P("#5a4a4a", "#c8402a", "#ff8030", "#ffb040"), l => { l.Armour = true; l.Held = Held.Sword; l.Eyes = EyeStyle.Glow; l.Horns = HornKind.Curved; }),
            E("용암 뱀", Kit.Serpent, P("#3a2a2a", "#ff6a2a", "#ffd040", "#ffa040"), l => { l.Eyes = EyeStyle.Slit; l.Cracks = true; l.Variant = 1; }),
            E("화염 정령", Kit.Ghost, P("#ff7a2a", "#ffe060", "#fff0a0", "#ffd060"), l => { l.Variant = 2; l.Eyes = EyeStyle.Glow; }),
            E("마그마 골렘", Kit.Golem, P("#3a3030", "#ff5a1a", "#ffc040", "#ff8a20"), l => { l.Cracks = true; l.Eyes = EyeStyle.Glow; l.Horns = HornKind.Curved; }),
        }),
        new(16, "starry", "별빛 고원", new[]
        {
            E("별빛 슬라임", Kit.Slime, P("#4a5ad0", "#f0e080", "#ffe060"), l => { l.Spots = true; }),
            E("유성 새", Kit.Flyer, P("#7a5ae0", "#ffd060", "#ffe080"), l => { l.Variant = 1; l.Wings = WingKind.Feather; l.Tail = TailKind.Fin; l.Aura = false; }),
            E("별 정령", Kit.Ghost, P("#f0e0a0", "#ffffff", "#6040c0", "#fff6c0"), l => { l.Variant = 2; }),
            E("달 토끼", Kit.Beast, P("#f0ecf8", "#c0b0e8", "#d03070"), l => { l.Variant = 2; l.Tail = TailKind.Short; l.Horns = HornKind.None; }),
        }),
        new(17, "shadow", "그림자 영역", new[]
        {
            E("그림자 슬라임", Kit.Slime, P("#3a2a5a", "#8a4ad0", "#ff40a0", "#ff70c0"), l => { l.Eyes = EyeStyle.Glow; l.Horns = HornKind.Curved; }),
            E("어둠 늑대", Kit.Beast, P("#2a2a40", "#6a3ab0", "#ff4060", "#ff6080"), l => { l.Eyes = EyeStyle.Glow; l.Fangs = true; l.Mane = true; l.Tail = TailKind.Fluffy; l.Spikes = true; }),
            E("그림자 망령", Kit.Ghost, P("#4a3a6a", "#2a1a3a", "#ff3070", "#ff5090"), l => { l.Variant = 0; l.Eyes = EyeStyle.Glow; l.Held = Held.Scythe; }),
            E("심연 거미", Kit.Bug, P("#2a2038", "#a03ad0", "#ff3060"), l => { l.Variant = 2; l.Eyes = EyeStyle.Glow; }),
        }),
    };

    /// <summary>
    /// Makes one boss. It works like E with two differences: the callback is required, so a null
    /// would throw while the table is being built, and the height is not a parameter. Rows in
    /// Bosses use this helper and rows in Maps use E, so a creature that moves from one table to
    /// the other also needs its helper changed, or it keeps the height of its old group.
    /// </summary>
    private static CreatureEntry B(string name, Kit kit, Palette pal, Action<Look> set)
    {
        // A fresh Look for each call keeps rows independent even where two bosses use the same
        // kit, as the many Beast dragons do. As in E, the kit and palette are in place before the
        // callback adds to them.
        var look = new Look { Kit = kit, Pal = pal };
        set(look);
        // All 54 bosses carry this one height, about 1.55 times the 2.9 of an enemy. Rows that
        // should differ in bulk do so through Build in their callback; a different height for one
        // boss would need a new parameter here.
        return new CreatureEntry(name, look, 4.5f);
    }

    /// <summary>
    /// Boss n is Bosses[n - 1], and its position also decides its map, so the rows come in pairs:
    /// rows 1 and 2 belong to map 1, rows 3 and 4 to map 2, up to rows 33 and 34 for map 17, after
    /// which row 35 begins a second round at map 1. Inserting a row in the middle shifts the number
    /// of each boss after it and moves half of those to another map; appending leaves the existing
    /// ones alone. To swap two bosses without side effects on others, exchange their rows. Flyers
    /// follow the same Variant and wing pairs as in Maps.
    /// </summary>
    public static readonly CreatureEntry[] Bosses =
    {
        B("킹 슬라임", Kit.Slime, P("#4cc05a", "#2f7f2a", "#2a5ad0"), l => { l.Crown = true; l.Build = 0.9f; l.Leaf = true; }),
        B("고목 트렌트", Kit.Plant, P("#7a5a3a", "#5aa040", "#ffe040", "#fff080"), l => { l.Variant = 1; l.Eyes = EyeStyle.Glow; l.Build = 0.9f; }),
        B("사막 대전갈", Kit.Bug, P("#c0602a", "#7a3018", "#ffd020", horn: "#40201a"), l => { l.Variant = 0; l.Tail = TailKind.Stinger; l.Armour = true; l.Eyes = EyeStyle.Glow; }),
        B("파라오 미라왕", Kit.Biped, P("#e0d2b0", "#3a6ad0", "#40e0ff", "#90f4ff"), l => { l.Crown = true; l.Eyes = EyeStyle.Glow; l.Held = Held.Staff; l.Stripes = true; l.Aura = true; }),
        B("설원 맘모스", Kit.Beast, P("#a07a5a", "#6a4a3a", "#3a2a20", belly: "#d8c0a0"), l => { l.Tusks = true; l.Mane = true; l.Build = 1f; l.Variant = 2; l.Eyes = EyeStyle.Angry; }),
        B("서리 그리폰", Kit.Beast, P("#e0ecf8", "#7ab0e0", "#f0b020"), l => { l.Wings = WingKind.Feather; l.Mane = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Angry; l.Variant = 2; }),
        B("화염 드래곤", Kit.Beast, P("#c8302a", "#ffb030", "#ffe040", horn: "#f0e0c0"), l => { l.Wings = WingKind.Bat; l.Neck = true; l.Horns = HornKind.Curved; l.Spikes = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Slit; l.Ears = false; l.Fangs = true; }),
        B("용암 거인", Kit.Golem, P("#3a2a2a", "#ff6a20", "#ffd040", "#ff9a30"), l => { l.Cracks = true; l.Eyes = EyeStyle.Glow; l.Horns = HornKind.Ram; l.Aura = true; }),
        B("늪지 히드라", Kit.Serpent, P("#4a7a3a", "#c0d060", "#ff4020"), l => { l.Eyes = EyeStyle.Slit; l.Variant = 2; l.Spikes = true; }),
        B("독두꺼비 왕", Kit.Beast, P("#7a4ab0", "#c8ff5a", "#ffd020"), l => { l.Variant = 1; l.Ears = false; l.Spots = true; l.Crown = true; l.Build = 1f; }),
        B("고대 수호 골렘", Kit.Golem, P("#8a8a7a", "#d0b040", "#40e0ff", "#90f0ff"), l => { l.Eyes = EyeStyle.Glow; l.Armour = true; l.Leaf = true; l.Aura = true; }),
        B("유적의 나가", Kit.Serpent, P("#2a8a8a", "#f0c040", "#ffe040"), l => { l.Eyes = EyeStyle.Slit; l.Variant = 1; l.Crown = true; l.Aura = true; }),
        B("천공 고래", Kit.Fish, P("#4a6ad0", "#f0f4ff", "#102040", "#c0e0ff"), l => { l.Variant = 1; l.Wings = WingKind.Feather; l.Aura = true; }),
        B("폭풍 독수리왕", Kit.Flyer, P("#3a5a9a", "#f0f0ff", "#ffd020", "#c0e8ff"), l => { l.Variant = 1; l.Wings = WingKind.Feather; l.Crown = true; l.Tail = TailKind.Fin; l.Eyes = EyeStyle.Angry; l.Aura = true; }),
        B("수정 드래곤", Kit.Beast, P("#8a5ad0", "#f0a0ff", "#ffd0ff", "#ffb0ff", horn: "#f4d8ff"), l => { l.Wings = WingKind.Bat; l.Neck = true; l.Horns = HornKind.Crystal; l.Crystals = true; l.Spikes = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Slit; l.Ears = false; }),
        B("수정 여왕 거미", Kit.Bug, P("#3a2a5a", "#e080ff", "#ff60ff", "#ffb0ff"), l => { l.Variant = 2; l.Crown = true; l.Crystals = true; l.Eyes = EyeStyle.Glow; }),
        B("단풍 구미호", Kit.Beast, P("#f0902a", "#fff0d8", "#ffd020", belly: "#fff4e0"), l => { l.Tail = TailKind.Fox; l.Variant = 2; l.Eyes = EyeStyle.Slit; l.Aura = true; }),
        B("호박 대왕", Kit.Plant, P("#f07a10", "#3a7a2a", "#ffe040", "#ffd040"), l => { l.Variant = 2; l.Crown = true; l.Horns = HornKind.Curved; }),
        B("리치 군주", Kit.Ghost, P("#5a4a8a", "#2a2040", "#60ff90", "#a0ffc0"), l => { l.Variant = 3; l.Crown = true; l.Held = Held.Staff; l.Eyes = EyeStyle.Glow; l.Aura = true; }),
        B("데스 나이트", Kit.Biped, P("#3a3a4a", "#6a2a8a", "#60ff90", "#a0ffb0"), l => { l.Armour = true; l.Held = Held.Sword; l.Eyes = EyeStyle.Glow; l.Horns = HornKind.Curved; }),
        B("거대 크라켄", Kit.Serpent, P("#c04a6a", "#f0a0b0", "#ffd020"), l => { l.Variant = 3; l.Eyes = EyeStyle.Slit; }),
        B("산호 거북왕", Kit.Beast, P("#5a9a6a", "#f06a5a", "#202020"), l => { l.Shell = true; l.Variant = 1; l.Ears = false; l.Crown = true; l.Build = 1f; }),
        B("판다 대왕", Kit.Beast, P("#f4f0e8", "#2a2a30", "#202020", belly: "#f8f4f0"), l => { l.Variant = 2; l.Spots = false; l.Tail = TailKind.Short; l.Crown = true; l.Build = 1f; l.Stripes = true; }),
        B("죽림 검객", Kit.Biped, P("#e8c8a0", "#3a6a4a", "#202020"), l => { l.Held = Held.Sword; l.Eyes = EyeStyle.Angry; l.Armour = true; l.Ears = false; }),
        B("바위 거인", Kit.Golem, P("#b07a50", "#7a5030", "#ffd040", "#ffe080"), l => { l.Eyes = EyeStyle.Glow; l.Spikes = true; l.Build = 1f; }),
        B("협곡 와이번", Kit.Beast, P("#8a6a3a", "#d0a060", "#f0d020"), l => { l.Wings = WingKind.Bat; l.Neck = true; l.Horns = HornKind.Nubs; l.Tail = TailKind.Stinger; l.Eyes = EyeStyle.Slit; l.Ears = false; l.Variant = 2; }),
        B("빙하 리바이어던", Kit.Serpent, P("#3a7ab0", "#c0f0ff", "#e0ffff"), l => { l.Variant = 1; l.Crystals = true; l.Eyes = EyeStyle.Glow; l.Spikes = true; }),
        B("설인 족장", Kit.Biped, P("#f0f4f8", "#4a7ab0", "#3a70c0", belly: "#9ab4c8"), l => { l.Mane = true; l.Fangs = true; l.Horns = HornKind.Ram; l.Held = Held.Club; l.Build = 1f; l.Ears = false; }),
        B("마염 기사", Kit.Biped, P("#4a3030", "#ff4a1a", "#ffb030", "#ffa040"), l => { l.Armour = true; l.Held = Held.Spear; l.Horns = HornKind.Ram; l.Eyes = EyeStyle.Glow; l.Wings = WingKind.Bat; }),
        B("지옥 케르베로스", Kit.Beast, P("#3a2a2a", "#ff5a1a", "#ffd040", "#ff8a30"), l => { l.Mane = true; l.Fangs = true; l.Spikes = true; l.Eyes = EyeStyle.Glow; l.Cracks = true; l.Tail = TailKind.Long; l.Variant = 2; }),
        B("별의 정령왕", Kit.Ghost, P("#f0e0a0", "#6a5ad0", "#6040c0", "#fff6c0"), l => { l.Variant = 2; l.Crown = true; l.Aura = true; }),
        B("은하 드래곤", Kit.Beast, P("#2a2a7a", "#8ab0ff", "#ffe080", "#c0d8ff", horn: "#f0e8ff"), l => { l.Wings = WingKind.Feather; l.Neck = true; l.Horns = HornKind.Antlers; l.Spots = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Glow; l.Ears = false; l.Aura = true; }),
        B("그림자 군주", Kit.Biped, P("#2a2040", "#6a2ab0", "#ff3070", "#ff60a0"), l => { l.Armour = true; l.Crown = true; l.Wings = WingKind.Bat; l.Eyes = EyeStyle.Glow; l.Held = Held.Scythe; l.Horns = HornKind.Curved; }),
        B("심연의 눈", Kit.Ghost, P("#3a2050", "#a03ad0", "#ff2060", "#ff70b0"), l => { l.Variant = 0; l.Eyes = EyeStyle.Cyclops; l.Horns = HornKind.Curved; l.Aura = true; l.Spikes = true; }),
        B("숲의 여왕 나방", Kit.Flyer, P("#5a9a5a", "#f0e060", "#ff6090", "#f0ff90"), l => { l.Variant = 2; l.Wings = WingKind.Insect; l.Crown = true; l.Aura = true; }),
        B("대지의 사슴왕", Kit.Beast, P("#9a6a3a", "#5aa04a", "#302010", belly: "#e8d4b0"), l => { l.Horns = HornKind.Antlers; l.Variant = 2; l.Tail = TailKind.Short; l.Leaf = true; l.Build = 0.7f; }),
        B("모래 웜", Kit.Serpent, P("#c8a060", "#8a5a30", "#ff6020"), l => { l.Variant = 3; l.Eyes = EyeStyle.Glow; l.Spikes = true; }),
        B("스핑크스", Kit.Beast, P("#e0b060", "#3a6ad0", "#40c0ff", belly: "#f0d8a0"), l => { l.Wings = WingKind.Feather; l.Mane = true; l.Crown = true; l.Tail = TailKind.Long; l.Variant = 2; }),
        B("얼음 여왕", Kit.Ghost, P("#c0e8ff", "#4a8ad0", "#2050c0", "#e0f8ff"), l => { l.Variant = 3; l.Crown = true; l.Crystals = true; l.Held = Held.Staff; }),
        B("서리 드래곤", Kit.Beast, P("#8ac8f0", "#e0f8ff", "#40a0ff", "#c0f0ff", horn: "#f0f8ff"), l => { l.Wings = WingKind.Bat; l.Neck = true; l.Horns = HornKind.Ram; l.Crystals = true; l.Spikes = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Slit; l.Ears = false; }),
        B("불사조", Kit.Flyer, P("#ff6a20", "#ffd040", "#fff080", "#ffe060"), l => { l.Variant = 1; l.Wings = WingKind.Feather; l.Tail = TailKind.Fin; l.Crown = true; l.Aura = true; }),
        B("마그마 슬라임 왕", Kit.Slime, P("#ff5a1a", "#ffd040", "#ffe060", "#ffcf40"), l => { l.Cracks = true; l.Crown = true; l.Horns = HornKind.Curved; l.Eyes = EyeStyle.Angry; l.Fangs = true; l.Build = 1f; }),
        B("습지 트롤", Kit.Biped, P("#6a8a5a", "#5a4a3a", "#f0c020"), l => { l.Held = Held.Club; l.Fangs = true; l.Eyes = EyeStyle.Angry; l.Build = 1f; l.Tusks = true; }),
        B("맹독 거미 여왕", Kit.Bug, P("#5a2a7a", "#c8ff40", "#c8ff40", "#e0ff80"), l => { l.Variant = 2; l.Crown = true; l.Spots = true; l.Eyes = EyeStyle.Glow; }),
        B("해골 드래곤", Kit.Beast, P("#e8e0c8", "#5a4a6a", "#60ff90", "#a0ffc0", horn: "#d0c8b0"), l => { l.Wings = WingKind.Bat; l.Neck = true; l.Horns = HornKind.Curved; l.Bones = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Glow; l.Ears = false; l.Spikes = true; }),
        B("석상 가고일", Kit.Flyer, P("#8a8a90", "#5a5a66", "#ff4040", "#ff8060"), l => { l.Variant = 0; l.Wings = WingKind.Bat; l.Horns = HornKind.Curved; l.Eyes = EyeStyle.Glow; l.Fangs = true; }),
        B("천둥 드래곤", Kit.Beast, P("#3a4a9a", "#f0e040", "#fff080", "#fff4a0", horn: "#fff0c0"), l => { l.Wings = WingKind.Bat; l.Neck = true; l.Horns = HornKind.Curved; l.Spikes = true; l.Tail = TailKind.Long; l.Eyes = EyeStyle.Glow; l.Ears = false; l.Stripes = true; }),
        B("구름 거인", Kit.Golem, P("#e8f0ff", "#8ab0e0", "#4a80ff", "#c0e0ff"), l => { l.Eyes = EyeStyle.Glow; l.Crown = true; l.Variant = 1; }),
        B("수정 골렘 군주", Kit.Golem, P("#5a4a8a", "#ff80ff", "#ff80ff", "#ffb0ff"), l => { l.Crystals = true; l.Eyes = EyeStyle.Glow; l.Crown = true; l.Aura = true; }),
        B("빛의 유니콘", Kit.Beast, P("#f8f4ff", "#c0a0ff", "#6040d0", belly: "#ffffff", horn: "#ffe080"), l => { l.Horns = HornKind.Unicorn; l.Mane = true; l.Variant = 2; l.Tail = TailKind.Fluffy; l.Aura = true; l.Wings = WingKind.Feather; }),
        B("가을 트렌트", Kit.Plant, P("#6a4a30", "#e0702a", "#ffd040", "#ffe070"), l => { l.Variant = 1; l.Eyes = EyeStyle.Glow; l.Horns = HornKind.Antlers; }),
        B("산군 호랑이", Kit.Beast, P("#f0902a", "#2a2020", "#f0e040", belly: "#fff4e0"), l => { l.Stripes = true; l.Fangs = true; l.Eyes = EyeStyle.Angry; l.Tail = TailKind.Long; l.Variant = 2; l.Build = 0.9f; }),
        B("밴시 여왕", Kit.Ghost, P("#c8d8f0", "#6a7ab0", "#40c0ff", "#c0f0ff"), l => { l.Variant = 3; l.Crown = true; l.Eyes = EyeStyle.Glow; l.Aura = true; }),
        B("공포의 마왕", Kit.Biped, P("#4a1a2a", "#c8202a", "#ffd020", "#ff6040"), l => { l.Armour = true; l.Crown = true; l.Wings = WingKind.Bat; l.Horns = HornKind.Ram; l.Eyes = EyeStyle.Glow; l.Held = Held.Scythe; l.Aura = true; l.Build = 1f; }),
    };

    /// <summary>The map a boss is fought on (boss stages 1–2 on map 1, 3–4 on map 2, …).</summary>
    public static int MapOfBoss(int boss) => ((boss + 1) / 2 - 1) % MapCount + 1;
}
