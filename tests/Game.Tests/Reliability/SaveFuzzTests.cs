using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using CsCheck;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;
using Vexaldin.Game.Tests.Records;
using Xunit.Abstractions;

namespace Vexaldin.Game.Tests.Reliability;

/// <summary>
/// Mutated real exports and stores fed to the import and to the loader in this process. Nothing may escape
/// either; a refused import leaves the store as it was; every accepted input also starts the game headless,
/// plays a few seconds and saves only records that keep the rules. The normal run tries
/// <see cref="Reliability.ShortMutations"/>; <c>VEXALDIN_RELIABILITY=long</c> tries <see cref="Reliability.LongMutations"/>.
/// </summary>
public sealed partial class SaveFuzzTests
{
    private readonly ITestOutputHelper output;

    public SaveFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>One change to the bytes of a message: where (a fraction of its length), what, and a value.</summary>
    public readonly record struct Mutation(int Kind, double At, int Value, int Length)
    {
        /// <summary>
        /// This is what a failing or slowest input prints. At is rounded to four decimals, so the
        /// printed place is close but not exact.
        /// </summary>
        public override string ToString() => $"{Kinds[Kind]}@{At:0.####}:{Value}/{Length}";
    }

    // "field" changes one value of the decoded records (and so reaches the rules); the rest change bytes or text
    private static readonly string[] Kinds = ["field", "field", "field", "field", "flip", "byte", "int", "insert", "delete", "duplicate", "truncate", "text"];

    /// <summary>Numbers the rules care about, and the float bits of NaN, infinities and -1.</summary>
    private static readonly int[] Interesting =
    [
        0, 1, -1, 2, 5, 8, 9, 36, 54, 55, 99, 100, 504, 505, 1000, 1001, 1415, 10000, 10001, int.MaxValue, int.MinValue,
        0x7FC00000, unchecked((int)0xFF800000), 0x7F800000, unchecked((int)0xBF800000), 0x4E6E6B28,
    ];

    /// <summary>
    /// The ranges include both ends. Four of the twelve kinds are "field", so about a third of the
    /// mutations change values. Value runs to twice the length of Interesting: the lower part is an
    /// index into that table, the rest is turned into other numbers by Mutate and MutateFields.
    /// </summary>
    private static readonly Gen<Mutation> OneMutation =
        Gen.Select(Gen.Int[0, Kinds.Length - 1], Gen.Double[0, 1], Gen.Int[0, Interesting.Length * 2], Gen.Int[1, 24],
            (k, at, v, len) => new Mutation(k, at, v, len));

    /// <summary>An input: which seed text, and one to four mutations.</summary>
    private static readonly Gen<(int Seed, Mutation[] Changes)> Inputs =
        Gen.Select(Gen.Int[0, 3], OneMutation.Array[1, 4]);

    /// <summary>
    /// Totals over the whole run, changed from inside the sampling callback without locks; this
    /// holds only while the sampling uses one thread.
    /// </summary>
    private sealed class Figures
    {
        public int Inputs;
        public int Accepted;
        public int Refused;
        public int GamesPlayed;
        public double SlowestMs;
        public string Slowest = "";
        public int Over100Ms;
    }

    /// <summary>
    /// The longest record text the game makes: a stage progress with every stage cleared (10,000 numbers in a
    /// list's 16,384 slots, the stream's buffer doubled past them), with room to spare.
    /// </summary>
    private const int MaxSavedRecordLength = 256 * 1024;

    [Fact]
    public void MutatedExportsAndStoresNeverEscapeAndEveryAcceptedOneStartsAndPlays()
    {
        var seeds = Seeds();
        var figures = new Figures();
        var played = new HashSet<string>(StringComparer.Ordinal);
        var iterations = Reliability.Mutations;
        var watch = Stopwatch.StartNew();

        Inputs.Sample(input =>
        {
            var (kind, text) = seeds[input.Seed];
            var mutated = Mutate(kind, text, input.Changes);
            figures.Inputs++;
            var time = Stopwatch.StartNew();
            var accepted = kind is null ? TryImport(mutated, out var prefs) : TryLoad(kind, mutated, out prefs);
            var ms = time.Elapsed.TotalMilliseconds;
            if (ms > figures.SlowestMs)
            {
                figures.SlowestMs = ms;
                figures.Slowest = $"{kind ?? "import"} {string.Join(" ", input.Changes)}";
            }
            if (ms > 100)
            {
                figures.Over100Ms++;
            }
            if (!accepted)
            {
                figures.Refused++;
                return;
            }
            figures.Accepted++;
            // one game per distinct accepted save: most mutations that pass come to the same records
            if (!played.Add(prefs!.GetString("UserInfoDataBase") + "|" + prefs.GetString("UserBattleDataBase")))
            {
                return;
            }
            figures.GamesPlayed++;
            var frames = GameRun.Play(prefs, 3);
            Assert.Equal(91, frames);
            foreach (var key in new[] { "UserInfoDataBase", "UserBattleDataBase" })
            {
                var report = RecordCheck.Check(prefs.GetString(key), key);
                Assert.True(report.Problems.Count == 0, $"{key} saved after play: {report.Summary}");
                // whatever the input held, a record the game saves is no larger than one it can make itself
                Assert.True(prefs.GetString(key).Length <= MaxSavedRecordLength, $"{key} saved after play is {prefs.GetString(key).Length} characters");
            }
            Assert.Equal(["UserBattleDataBase", "UserInfoDataBase"], prefs.Values.Keys.Order(StringComparer.Ordinal));
        }, iter: iterations, threads: 1, seed: Reliability.Long ? null : "0N0XIzNsQ0O2",
            print: input => $"seed text {input.Seed}: {string.Join(" ", input.Changes)}");

        output.WriteLine($"{figures.Inputs} mutated inputs in {watch.Elapsed.TotalSeconds:0.0} s: {figures.Accepted} accepted "
            + $"({figures.GamesPlayed} distinct saves started and played 3 s each), {figures.Refused} refused, 0 unhandled exceptions; "
            + $"slowest input {figures.SlowestMs:0.0} ms ({figures.Slowest}), {figures.Over100Ms} over 100 ms");
        Assert.Equal(iterations, figures.Inputs);
        // the mutations reach both sides of the check
        Assert.True(figures.Accepted > 0 && figures.Refused > 0);
    }

    /// <summary>The payload of an import into a store that holds a played game; false when it is refused.</summary>
    private static bool TryImport(string payload, out PreferenceStore? prefs)
    {
        prefs = new PreferenceStore();
        prefs.SetString("UserInfoDataBase", StorageText.Encode(Graphs.PlayedProfile()));
        prefs.SetString("UserBattleDataBase", StorageText.Encode(Graphs.PlayedProgress()));
        var before = new Dictionary<string, string>(prefs.Values);
        using var platform = new Platform(new Engine.Timing.ManualClock(new DateTime(2026, 3, 4, 10, 0, 0)), prefs);
        var result = SaveTransfer.Import(prefs, payload);
        Assert.DoesNotContain('\n', result.Message);
        if (!result.Ok)
        {
            Assert.Equal(before, prefs.Values);
            return false;
        }
        return true;
    }

    /// <summary>A stored record text under its key, loaded as at start-up; false when it was kept aside.</summary>
    private static bool TryLoad(string key, string text, out PreferenceStore? prefs)
    {
        prefs = new PreferenceStore();
        prefs.SetString(key, text);
        using var platform = new Platform(new Engine.Timing.ManualClock(new DateTime(2026, 3, 4, 10, 0, 0)), prefs);
        DataBaseRoot.LoadUserData();
        if (prefs.Values.Keys.Any(k => k.Contains(StorageProblems.UnreadableSuffix, StringComparison.Ordinal)))
        {
            return false;
        }
        // the game saves the record as it was loaded (mended, if it was)
        DataBaseRoot.SaveUserDataAll();
        return true;
    }

    /// <summary>The seed texts: a real export and a real store's two records (written by the executable), and a played registry.</summary>
    private static (string? Key, string Text)[] Seeds()
    {
        // The order and count matter: Inputs draws an index from 0 to 3, so a fifth text would not
        // be drawn until that range grows. Trim removes a line end that the export file may have.
        var dir = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        var store = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dir, "played-prefs.json")))!;
        return
        [
            (null, File.ReadAllText(Path.Combine(dir, "played-export.txt")).Trim()),
            ("UserInfoDataBase", store["UserInfoDataBase"]),
            ("UserBattleDataBase", store["UserBattleDataBase"]),
            (null, StorageText.EncodeRegistry(new List<UserDataBase> { Graphs.PlayedProfile(), Graphs.PlayedProgress() })),
        ];
    }

    /// <summary>The mutations applied to the message bytes (the zero tail left out), or to the text itself.</summary>
    private static string Mutate(string? key, string text, Mutation[] changes)
    {
        // Field changes go first, wherever they stand in the input, because they need a text that
        // still decodes; after a byte change it might not.
        if (changes.Any(m => Kinds[m.Kind] == "field"))
        {
            text = MutateFields(key, text, changes.Where(m => Kinds[m.Kind] == "field"));
        }
        changes = changes.Where(m => Kinds[m.Kind] != "field").ToArray();
        var bytes = Convert.FromBase64String(text).ToList();
        // One past the last byte that is not zero, so that places fall in the message and not in
        // its padding. With no such byte it is 0.
        var end = bytes.FindLastIndex(b => b != 0) + 1;
        var chars = (string?)null;
        Span<byte> four = stackalloc byte[4];
        foreach (var m in changes)
        {
            end = Math.Min(end, bytes.Count);
            // A place is a fraction of the message: 0.5 of 300 bytes is byte 150. The clamp keeps
            // 1.0 on the last byte and gives 0 for an empty message.
            var at = Math.Clamp((int)(m.At * end), 0, Math.Max(0, end - 1));
            // An earlier truncate at 0 can leave no bytes. The kinds listed need at least one;
            // insert and text can go on without.
            if (bytes.Count == 0 && Kinds[m.Kind] is "flip" or "byte" or "int" or "delete" or "duplicate" or "truncate")
            {
                continue;
            }
            // An index past the table gives a scrambled number from both the place and the value,
            // so the same mutation still yields the same number.
            var value = m.Value < Interesting.Length ? Interesting[m.Value] : (int)(m.At * 1e9) ^ m.Value * 7919;
            switch (Kinds[m.Kind])
            {
                case "flip":
                    bytes[at] ^= (byte)(1 << (m.Value % 8));
                    break;
                case "byte":
                    bytes[at] = (byte)value;
                    break;
                case "int":
                    BinaryPrimitives.WriteInt32LittleEndian(four, value);
                    // Stops at the end of the buffer, so near it only the first bytes of the
                    // number are written.
                    for (var i = 0; i < 4 && at + i < bytes.Count; i++)
                    {
                        bytes[at + i] = four[i];
                    }
                    break;
                case "insert":
                    // Repeats the number's four bytes, lowest first: 1000 over six bytes is E8 03
                    // 00 00 E8 03.
                    bytes.InsertRange(at, Enumerable.Range(0, m.Length).Select(i => (byte)(value >> (i % 4 * 8))));
                    end += m.Length;
                    break;
                case "delete":
                    var n = Math.Min(m.Length, bytes.Count - at);
                    // The count may reach into the zero tail, so end can shrink by more than was
                    // cut from the message; it is kept at 0 or above.
                    bytes.RemoveRange(at, n);
                    end = Math.Max(0, end - n);
                    break;
                case "duplicate":
                    var len = Math.Min(m.Length * 4, bytes.Count - at);
                    var copy = bytes.GetRange(at, len);
                    // The copy lands up to 63 bytes before or after its source, since the
                    // remainder of a negative value is negative; the clamp keeps it inside the
                    // buffer.
                    bytes.InsertRange(Math.Clamp(at + value % 64, 0, bytes.Count), copy);
                    end += len;
                    break;
                case "truncate":
                    bytes.RemoveRange(at, bytes.Count - at);
                    end = at;
                    break;
                default:
                    // a damaged text: a character replaced by one a file might hold
                    chars ??= Convert.ToBase64String(bytes.ToArray());
                    if (chars.Length == 0)
                    {
                        continue;
                    }
                    var pos = Math.Clamp((int)(m.At * chars.Length), 0, chars.Length - 1);
                    const string Odd = "=\n\u0000é+/A ";
                    // Value picks the character by remainder: 9 % 8 = 1 is the line feed. The
                    // length of the text stays the same.
                    chars = chars[..pos] + Odd[m.Value % Odd.Length] + chars[(pos + 1)..];
                    // Goes on with the next mutation and so skips the reset below the switch,
                    // which would drop this change.
                    continue;
            }
            // The bytes have changed, so a text made from them earlier no longer counts, and text
            // changes made before this one go with it.
            chars = null;
        }
        return chars ?? Convert.ToBase64String(bytes.ToArray());
    }
}

public sealed partial class SaveFuzzTests
{
    /// <summary>Decodes the seed, sets one field (or a row, or a list entry) per change, encodes it again.</summary>
    private static string MutateFields(string? key, string text, IEnumerable<Mutation> changes)
    {
        // The seeds are undamaged here, so the decoders' results are not checked; a seed that no
        // longer decodes would fail on the null record.
        List<UserDataBase> records;
        if (key is null)
        {
            StorageText.TryDecodeRegistry(text, out var registry, out _);
            records = registry!;
        }
        else if (key == "UserInfoDataBase")
        {
            StorageText.TryDecodeRecord<UserInfoDataBase>(text, out var u, out _);
            records = [u!];
        }
        else
        {
            StorageText.TryDecodeRecord<UserBattleDataBase>(text, out var b, out _);
            records = [b!];
        }
        foreach (var m in changes)
        {
            // Past the table this gives small numbers from 0 up: with 26 entries, a Value of 30
            // becomes 4.
            var value = m.Value < Interesting.Length ? Interesting[m.Value] : m.Value - Interesting.Length;
            var record = records[(int)(m.At * 1000) % records.Count];
            // Takes the record and the field from different digits of At, so they vary
            // independently: 0.1234565 gives 123 % 2 = 1, the second of two records, and pick 56.
            var pick = (int)(m.At * 1_000_000) % 100;
            switch (record)
            {
                case UserInfoDataBase u:
                    MutateProfile(u, pick, value, m.Length);
                    break;
                case UserBattleDataBase b:
                    MutateProgress(b, pick, value, m.Length);
                    break;
            }
        }
        return key is null ? StorageText.EncodeRegistry(records) : StorageText.Encode(records[0]);
    }

    private static void MutateProfile(UserInfoDataBase u, int pick, int value, int n)
    {
        // The one number n chooses both the list and the row: 5 takes list 5 % 4 = 1 and row 5 %
        // rows.Count. With no rows, row is null.
        var lists = new[] { u.weaponsUpgradeLevels, u.gemUpgradeLevels, u.monsterUpgradeLevels, u.monsterGemUpgradeLevels };
        var rows = lists[n % lists.Length];
        var row = rows.Count == 0 ? null : rows[n % rows.Count];
        // A case whose "when" fails drops to the default, so a change aimed at an empty list
        // alters cloudLoadCoolTime instead of doing nothing.
        switch (pick % 20)
        {
            // Reads the number as float bits, so the table's bit patterns arrive as NaN, the
            // infinities and -1.
            case 0: u.gold = BitConverter.Int32BitsToSingle(value); break;
            // An even n stores the number itself, an odd one its bits.
            case 1: u.gem = n % 2 == 0 ? value : BitConverter.Int32BitsToSingle(value); break;
            case 2: u.weaponSlotOpenLevel = value; break;
            case 3: u.monsterSlotOpenLevel = value; break;
            case 4: u.language = (Engine.Device.SystemLanguage)value; break;
            case 5 when row is not null: row.idx = value; break;
            case 6 when row is not null: row.level = value; break;
            case 7 when row is not null: row.count = value; break;
            case 8: rows.Add(new UserInfoDataBase.UpgradeLevelData(n % 60, value, 0)); break;
            // Does not look for a row with the same index, so duplicates can arise.
            case 9 when rows.Count > 0: rows.RemoveAt(n % rows.Count); break;
            case 10: rows.Clear(); break;
            case 11 when u.equipedWeaponIdxs.Count > 0: u.equipedWeaponIdxs[n % u.equipedWeaponIdxs.Count] = value; break;
            case 12 when u.equipedMonsterIdxs.Count > 0: u.equipedMonsterIdxs[n % u.equipedMonsterIdxs.Count] = value; break;
            case 13: u.equipedWeaponIdxs.RemoveRange(0, Math.Min(n, u.equipedWeaponIdxs.Count)); break;
            case 14: u.equipedMonsterIdxs.Add(value); break;
            // The cast to uint keeps the level within 0 to 1000 for negative values too.
            case 15: u.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(1 + n % 54, (int)((uint)value % 1001), 0)); break;
            case 16: u.books = null; break;
            case 17: u.SetCollection((BookType)(n % 3), value); break;
            case 18: u.tutorialClear = !u.tutorialClear; u.languageSelectClear = n % 2 == 0; break;
            // The largest product, about 4.3e18, fits in a ulong, and the remainder keeps the
            // ticks below DateTime's maximum, so the constructor cannot throw.
            default: u.cloudLoadCoolTime = new DateTime((long)((uint)value * 1_000_000_000UL % (ulong)DateTime.MaxValue.Ticks)); break;
        }
    }

    private static void MutateProgress(UserBattleDataBase b, int pick, int value, int n)
    {
        // Of the picks 0 to 99, the cases 0 to 3 get thirteen each and the others twelve.
        switch (pick % 8)
        {
            case 0: b.highestNormalStage = value; break;
            case 1: b.lateSelectNormalStageNum = value; break;
            case 2: b.highestBossStage = value; break;
            case 3: b.lateSelectBossStageNum = value; break;
            case 4: b.clearNormalStageList.Add(value); break;
            case 5: b.clearBossList.Add(value); break;
            // Sets both numbers to the same value from 1 to 10000, so they agree with each other:
            // -1 becomes 4294967295 as uint, and so 7296.
            case 6: b.highestNormalStage = b.lateSelectNormalStageNum = 1 + (int)((uint)value % 10000); break;
            default: b.highestBossStage = b.lateSelectBossStageNum = 1 + (int)((uint)value % 54); break;
        }
    }
}

/// <summary>The sizes of the reliability suite: short in the normal test run, long with VEXALDIN_RELIABILITY=long.</summary>
internal static class Reliability
{
    public const int ShortMutations = 5_000;
    public const int LongMutations = 100_000;

    /// <summary>
    /// Read from the environment at each use, ignoring case; unset or any other text means the
    /// short run.
    /// </summary>
    public static bool Long => string.Equals(Environment.GetEnvironmentVariable("VEXALDIN_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    public static int Mutations => Long ? LongMutations : ShortMutations;
}
