/*
 * Holds the spellings of the save format once, as constants for comparing and building names and
 * as UTF-8 bytes for matching or copying without encoding again. The generic names are put
 * together from the simple ones, so a changed class or library name carries through to each name
 * built on it. Known turns bytes back into one of the shared strings, and KnownLibrary tests a
 * library name against three accepted ones. The spellings are data in existing saves: changing one
 * changes what can be read.
 */
using System.Text;

namespace Vexaldin.Game.Core;

/// <summary>The class and library names the save format uses, as the binary message spells them.</summary>
internal static class NrbfNames
{
    /// <summary>
    /// Compared as a whole by KnownLibrary, so a different version or token makes another library.
    /// </summary>
    public const string GameLibrary = "Vexaldin.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string EngineLibrary = "Vexaldin.Engine, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string Profile = "UserInfoDataBase";
    public const string Progress = "UserBattleDataBase";
    /// <summary>
    /// The plus sign is the runtime's mark for a nested class, where C# source writes a dot.
    /// </summary>
    public const string Row = "UserInfoDataBase+UpgradeLevelData";
    public const string RecordBase = "UserDataBase";
    public const string BookKind = "BookType";
    public const string Language = "Vexaldin.Engine.Device.SystemLanguage";

    public const string ListPrefix = "System.Collections.Generic.List`1";
    /// <summary>
    /// Each argument stands in its own brackets with its library after a comma, the form
    /// SplitGeneric takes apart.
    /// </summary>
    public const string IntList = ListPrefix + "[[System.Int32, " + CoreLibrary + "]]";
    public const string RowList = ListPrefix + "[[" + Row + ", " + GameLibrary + "]]";
    public const string RecordList = ListPrefix + "[[" + RecordBase + ", " + GameLibrary + "]]";
    /// <summary>
    /// The key kind comes first, then the list type, itself a full generic name with brackets
    /// inside; the dictionary and its pairs share these arguments.
    /// </summary>
    private const string BookArgs = "[[" + BookKind + ", " + GameLibrary + "],[" + IntList + ", " + CoreLibrary + "]]";
    public const string Books = "System.Collections.Generic.Dictionary`2" + BookArgs;
    public const string BookComparer = "System.Collections.Generic.EnumEqualityComparer`1[[" + BookKind + ", " + GameLibrary + "]]";
    public const string BookPair = "System.Collections.Generic.KeyValuePair`2" + BookArgs;

    public static readonly byte[] GameLibraryU8 = Encoding.UTF8.GetBytes(GameLibrary);
    public static readonly byte[] EngineLibraryU8 = Encoding.UTF8.GetBytes(EngineLibrary);
    public static readonly byte[] ProfileU8 = Encoding.UTF8.GetBytes(Profile);
    public static readonly byte[] ProgressU8 = Encoding.UTF8.GetBytes(Progress);
    public static readonly byte[] RowU8 = Encoding.UTF8.GetBytes(Row);
    public static readonly byte[] RowArrayU8 = Encoding.UTF8.GetBytes(Row + "[]");
    public static readonly byte[] RecordBaseU8 = Encoding.UTF8.GetBytes(RecordBase);
    public static readonly byte[] RecordArrayU8 = Encoding.UTF8.GetBytes(RecordBase + "[]");
    public static readonly byte[] BookKindU8 = Encoding.UTF8.GetBytes(BookKind);
    public static readonly byte[] LanguageU8 = Encoding.UTF8.GetBytes(Language);
    public static readonly byte[] IntListU8 = Encoding.UTF8.GetBytes(IntList);
    public static readonly byte[] RowListU8 = Encoding.UTF8.GetBytes(RowList);
    public static readonly byte[] RecordListU8 = Encoding.UTF8.GetBytes(RecordList);
    public static readonly byte[] BooksU8 = Encoding.UTF8.GetBytes(Books);
    public static readonly byte[] BookComparerU8 = Encoding.UTF8.GetBytes(BookComparer);
    public static readonly byte[] BookPairU8 = Encoding.UTF8.GetBytes(BookPair);
    public static readonly byte[] BookPairArrayU8 = Encoding.UTF8.GetBytes(BookPair + "[]");

    /// <summary>
    /// The reader finds members by these exact names, odd spellings included. A name changed only
    /// here would no longer match its case in NrbfReader.Profile, and the value would be passed
    /// over.
    /// </summary>
    public static readonly byte[][] ProfileMembers = Utf8(
        "soundBgmOn", "soundEffectOn", "tutorialClear", "languageSelectClear", "language", "gold", "gem",
        "weaponSlotOpenLevel", "equipedWeaponIdxs", "monsterSlotOpenLevel", "equipedMonsterIdxs", "autoAttack",
        "weaponsUpgradeLevels", "gemUpgradeLevels", "monsterUpgradeLevels", "monsterGemUpgradeLevels",
        "firstStartTime", "cloudLoadCoolTime", "books");

    public static readonly byte[][] ProgressMembers = Utf8(
        "highestNormalStage", "lateSelectNormalStageNum", "highestBossStage", "lateSelectBossStageNum",
        "clearBossList", "clearNormalStageList");

    public static readonly byte[][] RowMembers = Utf8("idx", "level", "count");
    /// <summary>
    /// The private fields of the base library's list, the same three that ListInternals reaches.
    /// </summary>
    public static readonly byte[][] ListMembers = Utf8("_items", "_size", "_version");
    /// <summary>
    /// Entries a dictionary stores about itself rather than its fields; the reader rebuilds the
    /// book from HashSize, KeyValuePairs and Version.
    /// </summary>
    public static readonly byte[][] BooksMembers = Utf8("Version", "Comparer", "HashSize", "KeyValuePairs");
    public static readonly byte[][] PairMembers = Utf8("key", "value");
    /// <summary>
    /// The field in which the runtime keeps an enumeration's number.
    /// </summary>
    public static readonly byte[] EnumValueU8 = Encoding.UTF8.GetBytes("value__");

    private static byte[][] Utf8(params string[] names) => Array.ConvertAll(names, n => Encoding.UTF8.GetBytes(n));

    // The names a stored record spells, so that reading one makes no new strings for them.
    private static readonly string[] KnownNames =
    [
        Profile, Progress, Row, RecordBase, BookKind, Language, IntList, RowList, RecordList, Books, BookComparer, BookPair,
        Row + "[]", RecordBase + "[]", BookPair + "[]", "value__", "soundBgmOn", "soundEffectOn", "tutorialClear",
        "languageSelectClear", "language", "gold", "gem", "weaponSlotOpenLevel", "equipedWeaponIdxs",
        "monsterSlotOpenLevel", "equipedMonsterIdxs", "autoAttack", "weaponsUpgradeLevels", "gemUpgradeLevels",
        "monsterUpgradeLevels", "monsterGemUpgradeLevels", "firstStartTime", "cloudLoadCoolTime", "books",
        "highestNormalStage", "lateSelectNormalStageNum", "highestBossStage", "lateSelectBossStageNum", "clearBossList",
        "clearNormalStageList", "idx", "level", "count", "_items", "_size", "_version", "Version", "Comparer",
        "HashSize", "KeyValuePairs", "key", "value",
    ];

    /// <summary>
    /// Has to stay below KnownNames: static fields are set in the order they are written, and this
    /// one is made from that array. The two share their indexes.
    /// </summary>
    private static readonly byte[][] KnownNamesU8 = Utf8(KnownNames);

    public static bool KnownLibrary(ReadOnlySpan<byte> utf8) =>
        utf8.SequenceEqual(GameLibraryU8) || utf8.SequenceEqual(EngineLibraryU8) || utf8.SequenceEqual(CoreLibraryU8);

    private static readonly byte[] CoreLibraryU8 = Encoding.UTF8.GetBytes(CoreLibrary);

    /// <summary>The known name these UTF-8 bytes spell, or null.</summary>
    public static string? Known(ReadOnlySpan<byte> utf8)
    {
        // An exact comparison byte by byte, so Version and _version stay apart. The match returns
        // the string at the same index, and a name not in the table gives null, not an error.
        for (var i = 0; i < KnownNamesU8.Length; i++)
        {
            if (utf8.SequenceEqual(KnownNamesU8[i]))
            {
                return KnownNames[i];
            }
        }
        return null;
    }
}
