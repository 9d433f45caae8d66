/*
 * Turns the class and array records of a read message into profiles, progress records, lists and
 * the collection book. Record picks the builder by class name; the builders go through the members
 * by name and call IntList, RowList and Books for the nested objects, while RecordList builds a
 * whole registry. Each finished object is kept in its record's Made, so that a second reference
 * yields the same instance. Whatever does not fit raises StoredDataException with the reason,
 * which StorageText hands to its caller as the problem.
 */
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Core;

/// <summary>The second step: the records of a read message onto our classes.</summary>
internal sealed partial class NrbfReader
{
    /// <summary>
    /// A generic name of that definition: its one or two arguments' names, each without its library
    /// (<c>[[A, lib],[B, lib]]</c> or <c>[A,B]</c>).
    /// </summary>
    private static bool SplitGeneric(ReadOnlySpan<char> name, string definition, out ReadOnlySpan<char> first, out ReadOnlySpan<char> second, out int count)
    {
        // The out values count only when the result is true; a failure halfway may leave the first
        // argument set.
        first = default;
        second = default;
        count = 0;
        if (!name.StartsWith(definition, StringComparison.Ordinal))
        {
            return false;
        }
        var s = name[definition.Length..];
        // The shortest argument list is one character between brackets.
        if (s.Length < 3 || s[0] != '[' || s[^1] != ']')
        {
            return false;
        }
        var rest = s[1..^1];
        while (true)
        {
            // In [[System.Int32, mscorlib, ...]] all commas lie inside the inner brackets, so this
            // finds none and the whole is one argument; in [A,B] it finds the one after A.
            var comma = TopLevelComma(rest);
            if (comma == -2)
            {
                return false;
            }
            var arg = (comma < 0 ? rest : rest[..comma]).Trim();
            if (arg.Length >= 2 && arg[0] == '[' && arg[^1] == ']')
            {
                // Inside its own brackets an argument is its name, then its library after the
                // first outer comma. Cutting there leaves System.Int32, while commas within a
                // nested generic's brackets do not count.
                arg = arg[1..^1];
                var cut = TopLevelComma(arg);
                if (cut == -2)
                {
                    return false;
                }
                arg = (cut < 0 ? arg : arg[..cut]).Trim();
            }
            // Refuses an empty argument, as after a trailing comma, and a third one.
            if (arg.IsEmpty || count == 2)
            {
                return false;
            }
            if (count++ == 0)
            {
                first = arg;
            }
            else
            {
                second = arg;
            }
            if (comma < 0)
            {
                return true;
            }
            rest = rest[(comma + 1)..];
        }
    }

    /// <summary>The first comma outside brackets; -1 for none, -2 when the brackets do not pair up.</summary>
    private static int TopLevelComma(ReadOnlySpan<char> s)
    {
        // For "[a,b],c" the result is 5, because the comma at 2 is at depth 1. The scan ends at
        // the first outer comma, so brackets after it are not looked at in this call.
        var depth = 0;
        for (var i = 0; i < s.Length; i++)
        {
            switch (s[i])
            {
                case '[':
                    depth++;
                    break;
                // The guard does the counting down for each closing bracket; the case is taken
                // only when one closes that was never opened.
                case ']' when --depth < 0:
                    return -2;
                case ',' when depth == 0:
                    return i;
            }
        }
        return depth == 0 ? -1 : -2;
    }

    /// <summary>The base library's generic list of the named element class (library names not checked).</summary>
    private static bool IsList(ReadOnlySpan<char> name, string elementName) =>
        SplitGeneric(name, NrbfNames.ListPrefix, out var arg, out _, out var count) && count == 1 && arg.SequenceEqual(elementName);

    /// <summary>A list of 32-bit integers, whichever library the stream names for it.</summary>
    private static bool IsIntListName(ReadOnlySpan<char> name) => IsList(name, "System.Int32");

    /// <summary>A generic of the book's key kind and a number list (the book itself or one of its pairs).</summary>
    private static bool IsBookGeneric(string name, string definition) =>
        SplitGeneric(name, definition, out var key, out var value, out var count) && count == 2
        && key.SequenceEqual(NrbfNames.BookKind) && IsIntListName(value);

    // ---- records ----

    private UserDataBase Record(Rec c)
    {
        // Seen before through another reference: the same instance goes back, unless it was built
        // as something else, such as an upgrade row.
        if (c.Made is { } known)
        {
            return known as UserDataBase ?? throw new StoredDataException("one object stored as two kinds");
        }
        UserDataBase r = c.Meta!.Name switch
        {
            NrbfNames.Profile => Profile(c),
            NrbfNames.Progress => Progress(c),
            var other => throw new StoredDataException($"unknown record class {Shown(other)}"),
        };
        c.Made = r;
        return r;
    }

    /// <summary>
    /// Members are matched by name, not by position. One that is missing keeps the value the new
    /// object starts with, and an unknown one is passed over.
    /// </summary>
    private UserInfoDataBase Profile(Rec c)
    {
        var u = new UserInfoDataBase();
        var members = c.Meta!.Members;
        for (var i = 0; i < members.Length; i++)
        {
            switch (members[i])
            {
                case "soundBgmOn": u.soundBgmOn = BooleanAt(c, i); break;
                case "soundEffectOn": u.soundEffectOn = BooleanAt(c, i); break;
                case "tutorialClear": u.tutorialClear = BooleanAt(c, i); break;
                case "languageSelectClear": u.languageSelectClear = BooleanAt(c, i); break;
                case "language": u.language = (SystemLanguage)EnumValue(c, i, "SystemLanguage"); break;
                case "gold": u.gold = SingleAt(c, i); break;
                case "gem": u.gem = SingleAt(c, i); break;
                case "weaponSlotOpenLevel": u.weaponSlotOpenLevel = Int32At(c, i); break;
                case "equipedWeaponIdxs": u.equipedWeaponIdxs = IntList(Required(c, i)); break;
                case "monsterSlotOpenLevel": u.monsterSlotOpenLevel = Int32At(c, i); break;
                case "equipedMonsterIdxs": u.equipedMonsterIdxs = IntList(Required(c, i)); break;
                case "autoAttack": u.autoAttack = BooleanAt(c, i); break;
                case "weaponsUpgradeLevels": u.weaponsUpgradeLevels = RowList(Required(c, i)); break;
                case "gemUpgradeLevels": u.gemUpgradeLevels = RowList(Required(c, i)); break;
                case "monsterUpgradeLevels": u.monsterUpgradeLevels = RowList(Required(c, i)); break;
                case "monsterGemUpgradeLevels": u.monsterGemUpgradeLevels = RowList(Required(c, i)); break;
                case "firstStartTime": u.firstStartTime = DateTimeAt(c, i); break;
                case "cloudLoadCoolTime": u.cloudLoadCoolTime = DateTimeAt(c, i); break;
                // The book alone may be stored as null; the lists above go through Required and
                // refuse it.
                case "books": u.books = ClassAt(c, i) is { } b ? Books(b) : null; break;
            }
        }
        return u;
    }

    private UserBattleDataBase Progress(Rec c)
    {
        var b = new UserBattleDataBase();
        var members = c.Meta!.Members;
        for (var i = 0; i < members.Length; i++)
        {
            switch (members[i])
            {
                case "highestNormalStage": b.highestNormalStage = Int32At(c, i); break;
                case "lateSelectNormalStageNum": b.lateSelectNormalStageNum = Int32At(c, i); break;
                case "highestBossStage": b.highestBossStage = Int32At(c, i); break;
                case "lateSelectBossStageNum": b.lateSelectBossStageNum = Int32At(c, i); break;
                case "clearBossList": b.clearBossList = IntList(Required(c, i)); break;
                case "clearNormalStageList": b.clearNormalStageList = IntList(Required(c, i)); break;
            }
        }
        return b;
    }

    /// <summary>
    /// For members that must hold an object: a null is refused by name here, before a builder would
    /// use it.
    /// </summary>
    private Rec Required(Rec c, int i) =>
        ClassAt(c, i) ?? throw new StoredDataException($"member {Shown(c.Meta!.Members[i])} of {Shown(c.Meta.Name)} is empty");

    /// <summary>An enumeration value: a class of that name (namespace and library not checked) with value__.</summary>
    private int EnumValue(Rec owner, int i, string simpleName)
    {
        var member = owner.Meta!.Members[i];
        var e = ClassAt(owner, i) ?? throw new StoredDataException($"member {Shown(member)} is empty");
        var name = e.Meta!.Name;
        // Cuts after the last dot or plus, so Vexaldin.Engine.Device.SystemLanguage is compared as
        // SystemLanguage. A name with neither gives -1, and the whole name is compared.
        var cut = Math.Max(name.LastIndexOf('.'), name.LastIndexOf('+'));
        if (name.AsSpan(cut + 1).SequenceEqual(simpleName) is false || e.Meta.IndexOf("value__") < 0)
        {
            throw new StoredDataException($"member {Shown(member)} is a {Shown(name)}, not a {simpleName}");
        }
        return Int32Of(e, "value__");
    }

    private Row RowOf(Rec c)
    {
        if (c.Made is { } known)
        {
            return known as Row ?? throw new StoredDataException("one object stored as two kinds");
        }
        // Unlike an enumeration's, the row's class name must match in full, outer class included.
        if (c.Meta!.Name != NrbfNames.Row)
        {
            throw new StoredDataException($"an upgrade row is a {Shown(c.Meta.Name)}");
        }
        var r = new Row();
        var members = c.Meta.Members;
        for (var i = 0; i < members.Length; i++)
        {
            switch (members[i])
            {
                case "idx": r.idx = Int32At(c, i); break;
                case "level": r.level = Int32At(c, i); break;
                case "count": r.count = Int32At(c, i); break;
            }
        }
        c.Made = r;
        return r;
    }

    // ---- lists and the book ----

    private List<int> IntList(Rec c)
    {
        // A list referenced twice stays one list, so a later change shows through both references.
        if (c.Made is { } known)
        {
            return known as List<int> ?? throw new StoredDataException("one object stored as two kinds");
        }
        if (!IsIntListName(c.Meta!.Name))
        {
            throw new StoredDataException($"a number list is a {Shown(c.Meta.Name)}");
        }
        var itemsRecord = ArrayOf(c, "_items") is { Kind: RecKind.IntArray } a ? a
            : throw new StoredDataException("a number list has no number array");
        int[] items;
        // Two lists may name the same backing array. The second takes the array already in use,
        // with its own size and version.
        if (itemsRecord.Made is { } shared)
        {
            items = shared as int[] ?? throw new StoredDataException("one object stored as two kinds");
        }
        else
        {
            CheckLength(itemsRecord.Length);
            // The numbers as read become the list's backing array without a copy, at full
            // capacity.
            items = itemsRecord.Ints!;
            itemsRecord.Made = items;
        }
        var list = MakeList(items, Int32Of(c, "_size"), Int32Of(c, "_version"));
        c.Made = list;
        return list;
    }

    private List<Row> RowList(Rec c)
    {
        if (c.Made is { } known)
        {
            return known as List<Row> ?? throw new StoredDataException("one object stored as two kinds");
        }
        // The element name is checked even for an empty list, whose slots could not show a wrong
        // type.
        if (!IsList(c.Meta!.Name, NrbfNames.Row))
        {
            throw new StoredDataException($"an upgrade list is a {Shown(c.Meta.Name)}");
        }
        var items = ObjectItems(c, ListInternals<Row>.SharedEmpty, static (r, row) => r.RowOf(row), out var size);
        var list = MakeList(items, size, Int32Of(c, "_version"));
        c.Made = list;
        return list;
    }

    /// <summary>
    /// Elements go through Record, so two slots that refer to one record get the same instance.
    /// </summary>
    private List<UserDataBase> RecordList(Rec c)
    {
        var items = ObjectItems(c, ListInternals<UserDataBase>.SharedEmpty, static (r, record) => r.Record(record), out var size);
        var list = MakeList(items, size, Int32Of(c, "_version"));
        c.Made = list;
        return list;
    }

    /// <summary>The backing array of a list of objects; slots up to the count must hold one.</summary>
    private T[] ObjectItems<T>(Rec list, T[] empty, Func<NrbfReader, Rec, T> map, out int size) where T : class
    {
        var arrayRecord = ArrayOf(list, "_items") is { Kind: RecKind.ObjectArray } a ? a
            : throw new StoredDataException($"{Shown(list.Meta!.Name)} has no object array");
        size = Int32Of(list, "_size");
        // A shared array is not mapped again. This skips the size check below, but MakeList
        // compares the size with the array once more.
        if (arrayRecord.Made is { } shared)
        {
            return shared as T[] ?? throw new StoredDataException("one object stored as two kinds");
        }
        CheckLength(arrayRecord.Length);
        // Has to come before the loop, which uses the size to decide where nulls are allowed.
        if (size < 0 || size > arrayRecord.Length)
        {
            throw new StoredDataException($"{Shown(list.Meta!.Name)} counts {size} of {arrayRecord.Length} slots");
        }
        var slots = arrayRecord.Values!;
        // An empty array is replaced by the one that new lists of capacity 0 share, as a fresh
        // list would have it.
        var items = slots.Length == 0 ? empty : new T[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            // With 3 rows in 4 slots, slots 0 to 2 must hold a class and slot 3 may be null. A
            // null below the size matches neither of the first two cases and ends in the last, as
            // does anything that is not a class. A class in the unused tail is still built and
            // kept.
            switch (Resolve(arrayRecord, i, slots[i]))
            {
                case null when i >= size:
                    break;
                case { Kind: RecKind.Class } r:
                    items[i] = map(this, r);
                    break;
                case var other:
                    throw new StoredDataException($"slot {i} of {Shown(list.Meta!.Name)} holds {Describe(other)}");
            }
        }
        arrayRecord.Made = items;
        return items;
    }

    /// <summary>
    /// Sets the list's private fields instead of adding items, which would change the capacity and
    /// the change counter that the stored form carries.
    /// </summary>
    private static List<T> MakeList<T>(T[] items, int size, int version)
    {
        // Writing the fields directly goes round the list's own checks, so a size outside 0 to the
        // array's length must be stopped here.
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

    /// <summary>
    /// Called before a stored length is used; 0 and MaxElements themselves pass.
    /// </summary>
    private static void CheckLength(int length)
    {
        if (length < 0 || length > MaxElements)
        {
            throw new StoredDataException($"an array of {length} elements is refused");
        }
    }

    private Dictionary<BookType, List<int>> Books(Rec c)
    {
        if (c.Made is { } known)
        {
            return known as Dictionary<BookType, List<int>> ?? throw new StoredDataException("one object stored as two kinds");
        }
        if (!IsBookGeneric(c.Meta!.Name, "System.Collections.Generic.Dictionary`2"))
        {
            throw new StoredDataException($"the collection book is a {Shown(c.Meta.Name)}");
        }
        // Only sets the starting capacity; the number of entries comes from the pairs array.
        var hashSize = Int32Of(c, "HashSize");
        CheckLength(hashSize);
        // the book has two kinds, so its table never needs more than a few buckets, whatever the message says
        var books = hashSize == 0 ? new Dictionary<BookType, List<int>>() : new Dictionary<BookType, List<int>>(Math.Min(hashSize, MaxBookBuckets));
        // An absent or null pairs member means an empty book, not an error.
        if (c.Meta.IndexOf("KeyValuePairs") >= 0 && ArrayOf(c, "KeyValuePairs") is { } pairsRecord)
        {
            if (pairsRecord.Kind != RecKind.ObjectArray)
            {
                throw new StoredDataException("the book's pairs are not an array of pairs");
            }
            CheckLength(pairsRecord.Length);
            for (var i = 0; i < pairsRecord.Length; i++)
            {
                var p = Resolve(pairsRecord, i, pairsRecord.Values![i]);
                // A null pair fails this test too, so the array may have no gaps, unlike the tail
                // of a list.
                if (p is not { Kind: RecKind.Class } pair || !IsBookGeneric(pair.Meta!.Name, "System.Collections.Generic.KeyValuePair`2"))
                {
                    throw new StoredDataException($"a book entry is {Describe(p)}");
                }
                var key = (BookType)EnumValue(pair, IndexOf(pair, "key"), NrbfNames.BookKind);
                // A kind stored with a null list gets an empty one, so no value in the book is
                // null.
                var value = ClassOf(pair, "value") is { } v ? IntList(v) : new List<int>();
                // A kind that comes twice is refused, since keeping either list would silently
                // drop the other.
                if (!books.TryAdd(key, value))
                {
                    throw new StoredDataException($"the book holds {key} twice");
                }
            }
        }
        // Comes after the loop because each added entry raises the counter; set earlier, it would
        // end above the stored number.
        DictionaryInternals<BookType, List<int>>.Version(books) = Int32Of(c, "Version");
        c.Made = books;
        return books;
    }
}
