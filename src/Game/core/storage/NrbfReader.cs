using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Core;

/// <summary>
/// Reads a stored message with the safe decoder and maps its records onto our own classes by class and member
/// name; no type named in the stream is ever looked up or created. Library names are not checked, members may
/// come in any order, members we do not know are skipped and members that are missing keep the defaults of a
/// new record. Anything else that is not the expected graph (another class, a member of the wrong kind, a
/// null where the game needs a value, an absurd size) is rejected with <see cref="StoredDataException"/>.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>Larger arrays or tables than this are refused rather than allocated.</summary>
    private const int MaxElements = 1 << 20;

    /// <summary>The book's table is made no larger than this; a book of the game's own has at most 3 buckets.</summary>
    private const int MaxBookBuckets = 17;

    // One object per record id, so an object met twice in the stream is one object here too.
    private readonly Dictionary<SerializationRecordId, object> made = new();

    private NrbfReader()
    {
    }

    public static UserDataBase ReadRecord(ArraySegment<byte> bytes, string expectedClass)
    {
        var root = Decode(bytes);
        if (root is not ClassRecord c || NameOf(c) != expectedClass)
        {
            throw new StoredDataException($"the stored object is not a {expectedClass} ({Describe(root)})");
        }
        return Mapped(() => new NrbfReader().Record(c));
    }

    public static List<UserDataBase> ReadRegistry(ArraySegment<byte> bytes)
    {
        var root = Decode(bytes);
        if (root is not ClassRecord c || !IsList(c, NrbfNames.RecordBase))
        {
            throw new StoredDataException($"the stored object is not a list of records ({Describe(root)})");
        }
        return Mapped(() => new NrbfReader().RecordList(c));
    }

    /// <summary>A member of another kind than expected surfaces from the decoder's getters; it is a bad graph.</summary>
    private static T Mapped<T>(Func<T> map)
    {
        try
        {
            return map();
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StoredDataException)
        {
            throw new StoredDataException($"the stored object is not the expected graph: {e.Message}", e);
        }
    }

    private static SerializationRecord Decode(ArraySegment<byte> bytes)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes.AsSpan()))
        {
            throw new StoredDataException("not a binary object message");
        }
        if (NrbfLimits.Check(bytes.AsSpan()) is { } tooMuch)
        {
            throw new StoredDataException(tooMuch);
        }
        try
        {
            using var stream = new MemoryStream(bytes.Array!, bytes.Offset, bytes.Count, writable: false);
            // Decoding stops at the end record; the zero tail after it is never read.
            return NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StoredDataException)
        {
            throw new StoredDataException($"the binary message is damaged: {e.Message}", e);
        }
    }

    private static string Describe(SerializationRecord? r) => r is null ? "nothing" : r.RecordType + " " + SafeName(r);

    private static string SafeName(SerializationRecord r)
    {
        try
        {
            return r.TypeName.FullName;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "?";
        }
    }

    private static string NameOf(ClassRecord c) => c.TypeName.FullName;

    /// <summary>The base library's generic list of the named element class (library names not checked).</summary>
    private static bool IsList(ClassRecord c, string elementName)
    {
        var t = c.TypeName;
        if (!t.IsConstructedGenericType || t.GetGenericTypeDefinition().FullName != NrbfNames.ListPrefix)
        {
            return false;
        }
        var args = t.GetGenericArguments();
        return args.Length == 1 && args[0].FullName == elementName;
    }

    /// <summary>A list of 32-bit integers, whichever library the stream names for it.</summary>
    private static bool IsIntListName(TypeName t) =>
        t.IsConstructedGenericType && t.GetGenericTypeDefinition().FullName == NrbfNames.ListPrefix
        && t.GetGenericArguments() is [{ FullName: "System.Int32" }];

    /// <summary>A generic of the book's key kind and a number list (the book itself or one of its pairs).</summary>
    private static bool IsBookGeneric(TypeName t, string definition) =>
        t.IsConstructedGenericType && t.GetGenericTypeDefinition().FullName == definition
        && t.GetGenericArguments() is [{ FullName: NrbfNames.BookKind }, var value] && IsIntListName(value);

    // ---- records ----

    private UserDataBase Record(ClassRecord c)
    {
        if (made.TryGetValue(c.Id, out var known))
        {
            return (UserDataBase)known;
        }
        UserDataBase r = NameOf(c) switch
        {
            NrbfNames.Profile => Profile(c),
            NrbfNames.Progress => Progress(c),
            var other => throw new StoredDataException($"unknown record class {other}"),
        };
        made[c.Id] = r;
        return r;
    }

    private UserInfoDataBase Profile(ClassRecord c)
    {
        var u = new UserInfoDataBase();
        foreach (var m in c.MemberNames)
        {
            switch (m)
            {
                case "soundBgmOn": u.soundBgmOn = c.GetBoolean(m); break;
                case "soundEffectOn": u.soundEffectOn = c.GetBoolean(m); break;
                case "tutorialClear": u.tutorialClear = c.GetBoolean(m); break;
                case "languageSelectClear": u.languageSelectClear = c.GetBoolean(m); break;
                case "language": u.language = (SystemLanguage)EnumValue(c, m, "SystemLanguage"); break;
                case "gold": u.gold = c.GetSingle(m); break;
                case "gem": u.gem = c.GetSingle(m); break;
                case "weaponSlotOpenLevel": u.weaponSlotOpenLevel = c.GetInt32(m); break;
                case "equipedWeaponIdxs": u.equipedWeaponIdxs = IntList(Required(c, m)); break;
                case "monsterSlotOpenLevel": u.monsterSlotOpenLevel = c.GetInt32(m); break;
                case "equipedMonsterIdxs": u.equipedMonsterIdxs = IntList(Required(c, m)); break;
                case "autoAttack": u.autoAttack = c.GetBoolean(m); break;
                case "weaponsUpgradeLevels": u.weaponsUpgradeLevels = RowList(Required(c, m)); break;
                case "gemUpgradeLevels": u.gemUpgradeLevels = RowList(Required(c, m)); break;
                case "monsterUpgradeLevels": u.monsterUpgradeLevels = RowList(Required(c, m)); break;
                case "monsterGemUpgradeLevels": u.monsterGemUpgradeLevels = RowList(Required(c, m)); break;
                case "firstStartTime": u.firstStartTime = c.GetDateTime(m); break;
                case "cloudLoadCoolTime": u.cloudLoadCoolTime = c.GetDateTime(m); break;
                case "books": u.books = c.GetClassRecord(m) is { } b ? Books(b) : null; break;
            }
        }
        return u;
    }

    private UserBattleDataBase Progress(ClassRecord c)
    {
        var b = new UserBattleDataBase();
        foreach (var m in c.MemberNames)
        {
            switch (m)
            {
                case "highestNormalStage": b.highestNormalStage = c.GetInt32(m); break;
                case "lateSelectNormalStageNum": b.lateSelectNormalStageNum = c.GetInt32(m); break;
                case "highestBossStage": b.highestBossStage = c.GetInt32(m); break;
                case "lateSelectBossStageNum": b.lateSelectBossStageNum = c.GetInt32(m); break;
                case "clearBossList": b.clearBossList = IntList(Required(c, m)); break;
                case "clearNormalStageList": b.clearNormalStageList = IntList(Required(c, m)); break;
            }
        }
        return b;
    }

    private static ClassRecord Required(ClassRecord c, string member) =>
        c.GetClassRecord(member) ?? throw new StoredDataException($"member {member} of {NameOf(c)} is empty");

    /// <summary>An enumeration value: a class of that name (namespace and library not checked) with value__.</summary>
    private static int EnumValue(ClassRecord owner, string member, string simpleName)
    {
        var e = owner.GetClassRecord(member) ?? throw new StoredDataException($"member {member} is empty");
        var name = NameOf(e);
        var cut = Math.Max(name.LastIndexOf('.'), name.LastIndexOf('+'));
        if (name.AsSpan(cut + 1).SequenceEqual(simpleName) is false || !e.HasMember("value__"))
        {
            throw new StoredDataException($"member {member} is a {name}, not a {simpleName}");
        }
        return e.GetInt32("value__");
    }

    private Row RowOf(ClassRecord c)
    {
        if (made.TryGetValue(c.Id, out var known))
        {
            return (Row)known;
        }
        if (NameOf(c) != NrbfNames.Row)
        {
            throw new StoredDataException($"an upgrade row is a {NameOf(c)}");
        }
        var r = new Row();
        foreach (var m in c.MemberNames)
        {
            switch (m)
            {
                case "idx": r.idx = c.GetInt32(m); break;
                case "level": r.level = c.GetInt32(m); break;
                case "count": r.count = c.GetInt32(m); break;
            }
        }
        made[c.Id] = r;
        return r;
    }

    // ---- lists and the book ----

    private List<int> IntList(ClassRecord c)
    {
        if (made.TryGetValue(c.Id, out var known))
        {
            return known as List<int> ?? throw new StoredDataException("one object stored as two kinds");
        }
        if (!IsIntListName(c.TypeName))
        {
            throw new StoredDataException($"a number list is a {NameOf(c)}");
        }
        var itemsRecord = c.GetArrayRecord("_items") as SZArrayRecord<int>
            ?? throw new StoredDataException("a number list has no number array");
        int[] items;
        if (made.TryGetValue(itemsRecord.Id, out var shared))
        {
            items = shared as int[] ?? throw new StoredDataException("one object stored as two kinds");
        }
        else
        {
            CheckLength(itemsRecord.Length);
            items = itemsRecord.Length == 0 ? ListInternals<int>.SharedEmpty : itemsRecord.GetArray();
            made[itemsRecord.Id] = items;
        }
        var list = MakeList(items, c.GetInt32("_size"), c.GetInt32("_version"));
        made[c.Id] = list;
        return list;
    }

    private List<Row> RowList(ClassRecord c)
    {
        if (made.TryGetValue(c.Id, out var known))
        {
            return known as List<Row> ?? throw new StoredDataException("one object stored as two kinds");
        }
        if (!IsList(c, NrbfNames.Row))
        {
            throw new StoredDataException($"an upgrade list is a {NameOf(c)}");
        }
        var items = ObjectItems(c, ListInternals<Row>.SharedEmpty, RowOf, out var size);
        var list = MakeList(items, size, c.GetInt32("_version"));
        made[c.Id] = list;
        return list;
    }

    private List<UserDataBase> RecordList(ClassRecord c)
    {
        var items = ObjectItems(c, ListInternals<UserDataBase>.SharedEmpty, Record, out var size);
        var list = MakeList(items, size, c.GetInt32("_version"));
        made[c.Id] = list;
        return list;
    }

    /// <summary>The backing array of a list of objects; slots up to the count must hold one.</summary>
    private T[] ObjectItems<T>(ClassRecord list, T[] empty, Func<ClassRecord, T> map, out int size) where T : class
    {
        var arrayRecord = list.GetArrayRecord("_items") as SZArrayRecord<SerializationRecord>
            ?? throw new StoredDataException($"{NameOf(list)} has no object array");
        size = list.GetInt32("_size");
        if (made.TryGetValue(arrayRecord.Id, out var shared))
        {
            return shared as T[] ?? throw new StoredDataException("one object stored as two kinds");
        }
        CheckLength(arrayRecord.Length);
        if (size < 0 || size > arrayRecord.Length)
        {
            throw new StoredDataException($"{NameOf(list)} counts {size} of {arrayRecord.Length} slots");
        }
        var records = arrayRecord.GetArray();
        var items = records.Length == 0 ? empty : new T[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            switch (records[i])
            {
                case null when i >= size:
                    break;
                case ClassRecord r:
                    items[i] = map(r);
                    break;
                default:
                    throw new StoredDataException($"slot {i} of {NameOf(list)} holds {Describe(records[i])}");
            }
        }
        made[arrayRecord.Id] = items;
        return items;
    }

    private static List<T> MakeList<T>(T[] items, int size, int version)
    {
        if (size < 0 || size > items.Length)
        {
            throw new StoredDataException($"a list counts {size} of {items.Length} slots");
        }
        var list = new List<T>();
        ListInternals<T>.Items(list) = items;
        ListInternals<T>.Size(list) = size;
        ListInternals<T>.Version(list) = version;
        return list;
    }

    private static void CheckLength(int length)
    {
        if (length < 0 || length > MaxElements)
        {
            throw new StoredDataException($"an array of {length} elements is refused");
        }
    }

    private Dictionary<BookType, List<int>> Books(ClassRecord c)
    {
        if (made.TryGetValue(c.Id, out var known))
        {
            return known as Dictionary<BookType, List<int>> ?? throw new StoredDataException("one object stored as two kinds");
        }
        if (!IsBookGeneric(c.TypeName, "System.Collections.Generic.Dictionary`2"))
        {
            throw new StoredDataException($"the collection book is a {NameOf(c)}");
        }
        var hashSize = c.GetInt32("HashSize");
        CheckLength(hashSize);
        // the book has two kinds, so its table never needs more than a few buckets, whatever the message says
        var books = hashSize == 0 ? new Dictionary<BookType, List<int>>() : new Dictionary<BookType, List<int>>(Math.Min(hashSize, MaxBookBuckets));
        if (c.HasMember("KeyValuePairs") && c.GetArrayRecord("KeyValuePairs") is { } pairsRecord)
        {
            if (pairsRecord is not SZArrayRecord<SerializationRecord> pairs)
            {
                throw new StoredDataException("the book's pairs are not an array of pairs");
            }
            CheckLength(pairs.Length);
            foreach (var p in pairs.GetArray())
            {
                if (p is not ClassRecord pair || !IsBookGeneric(pair.TypeName, "System.Collections.Generic.KeyValuePair`2"))
                {
                    throw new StoredDataException($"a book entry is {Describe(p)}");
                }
                var key = (BookType)EnumValue(pair, "key", NrbfNames.BookKind);
                var value = pair.GetClassRecord("value") is { } v ? IntList(v) : new List<int>();
                if (!books.TryAdd(key, value))
                {
                    throw new StoredDataException($"the book holds {key} twice");
                }
            }
        }
        DictionaryInternals<BookType, List<int>>.Version(books) = c.GetInt32("Version");
        made[c.Id] = books;
        return books;
    }
}

/// <summary>A stored text that is not the expected record or registry.</summary>
public sealed class StoredDataException : Exception
{
    public StoredDataException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
