/*
 * Turns a profile, a progress record or a list of records into one NRBF message through a
 * first-in, first-out queue. Write gives the root its id and queues it, then takes entries off the
 * queue one at a time; WriteTopLevel picks the method for the entry's kind, and WriteRef or
 * Schedule queue what that object points to, so a referenced object is written after the one that
 * names it. Ids come from one counter, which makes the order of GetId, NestedId and FreshId calls
 * part of the output. Output bytes pass through Ensure, where the size of each write decides how
 * the replayed capacity grows. Reset clears the shared state at the start of a message.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Core;

/// <summary>
/// Writes the binary message of a record, or of the registry list, byte for byte as the platform's object
/// serializer wrote it into an in-memory stream: the same record kinds, object ids (one counter shared by
/// objects, nested values and libraries), library records at the same points, class metadata reused by id,
/// null runs, references for objects met twice. The stream's buffer growth is replayed write by write, so the
/// stored buffer has the same length and zero tail. One instance per thread is reused; a write allocates only
/// the resulting text.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// Has no initialiser because one on a thread-static field would run for the first thread only;
    /// Shared creates the instance on each thread's first use.
    /// </summary>
    [ThreadStatic]
    private static NrbfWriter? cached;

    // Record kinds of the message.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNull = 10;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;

    // Member type kinds and primitive codes.
    private const byte TypePrimitive = 0;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte TypePrimitiveArray = 7;
    private const byte PrimBoolean = 1;
    private const byte PrimDateTime = 13;
    private const byte PrimInt32 = 8;
    private const byte PrimSingle = 11;

    /// <summary>The serializer copies primitive arrays to the stream in pieces of this size.</summary>
    private const int ChunkSize = 4096;

    /// <summary>
    /// Tells WriteTopLevel how to write a queued object. The runtime type is not enough: a
    /// dictionary is queued once as Books and again, under another id, as BookPairArray.
    /// </summary>
    private enum Kind : byte
    {
        Profile,
        Progress,
        Row,
        IntList,
        RowList,
        RecordList,
        IntArray,
        RowArray,
        RecordArray,
        Books,
        BookComparer,
        BookPairArray,
    }

    // Classes whose metadata the serializer writes once and then refers to by object id.
    private enum Meta
    {
        Profile,
        Progress,
        Row,
        Language,
        BookKind,
        IntList,
        RowList,
        RecordList,
        Books,
        BookComparer,
        BookPair,
        /// <summary>
        /// Gives metaId its length, so it has to stay last.
        /// </summary>
        Count,
    }

    /// <summary>
    /// An object that already has its id but whose record is still to be written. The id is fixed
    /// at queueing time because references to it may go out before the record does.
    /// </summary>
    private struct Pending
    {
        public object Obj;
        public int Id;
        public Kind Kind;
    }

    /// <summary>Stands for an object that is new by construction (a library name, the book pair array).</summary>
    private static readonly object Fresh = new();

    /// <summary>
    /// Kept between messages and only ever enlarged, so it can hold old bytes and be longer than
    /// the current message needs.
    /// </summary>
    private byte[] buf = new byte[4096];
    private int pos;
    /// <summary>
    /// The length the replayed stream buffer would have now. It starts at 0 for each message, never
    /// exceeds buf.Length, and is what Write returns as the stream length.
    /// </summary>
    private int capacity;

    /// <summary>
    /// The next number to hand out. It starts at 1, which leaves 0 free to mean "not set" in
    /// gameLib, engineLib and metaId.
    /// </summary>
    private int currentId;
    /// <summary>
    /// The object of the latest GetId or FreshId call. Asking for it again at once costs no number,
    /// unlike a lookup in ids.
    /// </summary>
    private object? previousObj;
    private int previousId;
    /// <summary>
    /// Compares by reference, so two equal but separate objects keep separate ids and records.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The live entries are those from head up to, but not including, tail.
    /// </summary>
    private Pending[] queue = new Pending[64];
    private int head;
    private int tail;

    /// <summary>
    /// Id of the library record in this message, or 0 while none has been written.
    /// </summary>
    private int gameLib;
    private int engineLib;
    /// <summary>
    /// For each Meta value, the id of the object whose record carries the full class header, or 0
    /// if none has. Enum values and book pairs store negative ids here.
    /// </summary>
    private readonly int[] metaId = new int[(int)Meta.Count];
    /// <summary>
    /// Member count of the header recorded for Meta.Books, either 3 or 4; see WriteBooks.
    /// </summary>
    private int booksMetaMembers;
    /// <summary>
    /// Nulls met in an object array since the last reference was written. FlushNulls turns them
    /// into one record and sets this back to 0.
    /// </summary>
    private int pendingNulls;

    /// <summary>
    /// The span Write returns lies over this instance's buffer, so its bytes must be used or copied
    /// before the next Write on the same thread.
    /// </summary>
    public static NrbfWriter Shared => cached ??= new NrbfWriter();

    /// <summary>The message of a record or of the registry list, and the stream capacity after it.</summary>
    public ReadOnlySpan<byte> Write(object graph, out int streamCapacity)
    {
        // Also discards whatever a previous message left behind when it ended in an exception.
        Reset();
        var kind = graph switch
        {
            UserInfoDataBase => Kind.Profile,
            UserBattleDataBase => Kind.Progress,
            List<UserDataBase> => Kind.RecordList,
            _ => throw new NotSupportedException($"no stored form for {graph.GetType().Name}"),
        };
        // The root id is 1, since Reset has just set the counter to 1 and emptied the lookup.
        var top = GetId(graph, out _);
        // The header takes 17 bytes: the record kind, the root id, the header id -1 and the format
        // version 1.0.
        WriteByte(SerializedStreamHeader);
        WriteInt32(top);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
        Enqueue(graph, top, kind);
        // Writing one entry may add more, so tail is read afresh on each pass and the loop ends
        // once no object is left unwritten.
        while (head < tail)
        {
            var p = queue[head];
            // The entry is copied out and head moved on before the object is written, because
            // Enqueue may shift or replace the queue meanwhile. Clearing the slot lets go of the
            // object.
            queue[head++] = default;
            WriteTopLevel(p);
        }
        WriteByte(MessageEnd);
        streamCapacity = capacity;
        // The stream's buffer beyond the written part is zero.
        buf.AsSpan(pos, capacity - pos).Clear();
        // The span covers the whole replayed capacity, not just the message. The length of the
        // message itself is not reported.
        return buf.AsSpan(0, capacity);
    }

    private void Reset()
    {
        // The contents of buf stay as they are; Write overwrites them and zeroes the rest.
        pos = 0;
        capacity = 0;
        currentId = 1;
        previousObj = null;
        previousId = 0;
        ids.Clear();
        head = tail = 0;
        gameLib = engineLib = 0;
        Array.Clear(metaId);
        booksMetaMembers = 0;
        pendingNulls = 0;
    }

    // ---- ids, queue and libraries, in the serializer's order ----

    private int GetId(object obj, out bool isNew)
    {
        // The same object twice in a row takes no number. Any other call does, even for a known
        // object: if A gets 2 and B gets 3, asking for A again returns 2 but moves the counter
        // from 4 to 5, so the next new object is 5.
        if (ReferenceEquals(obj, previousObj))
        {
            isNew = false;
            return previousId;
        }
        var candidate = currentId++;
        if (ids.TryGetValue(obj, out var id))
        {
            isNew = false;
        }
        else
        {
            id = candidate;
            ids.Add(obj, id);
            isNew = true;
        }
        previousObj = obj;
        previousId = id;
        return id;
    }

    /// <summary>A value nested in its parent gets the negated next id and is never looked up.</summary>
    private int NestedId() => -currentId++;

    /// <summary>
    /// Takes a number for something that is not to be found again by reference. Setting previousObj
    /// to Fresh means that a repeat of the object seen before this call goes through the lookup and
    /// uses up a number.
    /// </summary>
    private int FreshId()
    {
        var id = currentId++;
        previousObj = Fresh;
        previousId = id;
        return id;
    }

    /// <summary>
    /// Returns the id to refer to and queues the object on first sight only. That gives one record
    /// per object and lets the writer finish on graphs that share objects or form loops.
    /// </summary>
    private int Schedule(object obj, Kind kind)
    {
        var id = GetId(obj, out var isNew);
        if (isNew)
        {
            Enqueue(obj, id, kind);
        }
        return id;
    }

    private void Enqueue(object obj, int id, Kind kind)
    {
        if (tail == queue.Length)
        {
            // A full queue first reuses the room of finished entries. With length 64, head 10 and
            // tail 64, the 54 live entries move to the front, slots 54 to 63 are cleared, and head
            // and tail become 0 and 54. The array doubles only when nothing has been taken off
            // yet.
            if (head > 0)
            {
                Array.Copy(queue, head, queue, 0, tail - head);
                Array.Clear(queue, tail - head, head);
                tail -= head;
                head = 0;
            }
            else
            {
                Array.Resize(ref queue, queue.Length * 2);
            }
        }
        queue[tail++] = new Pending { Obj = obj, Id = id, Kind = kind };
    }

    /// <summary>
    /// The first call writes a library record at the current position, so it has to fall between
    /// two records. Later calls only return the id, which is why they may stand inside a class
    /// header.
    /// </summary>
    private int GameLib()
    {
        if (gameLib == 0)
        {
            gameLib = FreshId();
            WriteLibrary(gameLib, NrbfNames.GameLibraryU8);
        }
        return gameLib;
    }

    /// <summary>
    /// Works like GameLib and has the same rule: the first call must come before the record that
    /// uses the id has been started.
    /// </summary>
    private int EngineLib()
    {
        if (engineLib == 0)
        {
            engineLib = FreshId();
            WriteLibrary(engineLib, NrbfNames.EngineLibraryU8);
        }
        return engineLib;
    }

    private void WriteLibrary(int id, byte[] name)
    {
        WriteByte(BinaryLibrary);
        WriteInt32(id);
        WriteString(name);
    }

    // ---- objects ----

    private void WriteTopLevel(Pending p)
    {
        switch (p.Kind)
        {
            case Kind.Profile:
                // Called for its side effect: the library record must precede the class record
                // that names its id. For a profile as root this gives the profile 1, the game
                // library 2, the engine library 3, the nested language value -4 and the first new
                // list 5.
                GameLib();
                WriteProfile((UserInfoDataBase)p.Obj, p.Id);
                break;
            case Kind.Progress:
                GameLib();
                WriteProgress((UserBattleDataBase)p.Obj, p.Id);
                break;
            case Kind.Row:
                GameLib();
                WriteRow((Row)p.Obj, p.Id);
                break;
            case Kind.IntList:
                WriteIntList((List<int>)p.Obj, p.Id);
                break;
            case Kind.RowList:
                // The list's array, count and version are fetched here because their element type
                // is known here; WriteObjectList then serves both list types.
                WriteObjectList(ListInternals<Row>.Items((List<Row>)p.Obj), ((List<Row>)p.Obj).Count,
                    ListInternals<Row>.Version((List<Row>)p.Obj), p.Id, Meta.RowList, NrbfNames.RowListU8,
                    NrbfNames.RowArrayU8, Kind.RowArray);
                break;
            case Kind.RecordList:
                WriteObjectList(ListInternals<UserDataBase>.Items((List<UserDataBase>)p.Obj),
                    ((List<UserDataBase>)p.Obj).Count, ListInternals<UserDataBase>.Version((List<UserDataBase>)p.Obj),
                    p.Id, Meta.RecordList, NrbfNames.RecordListU8, NrbfNames.RecordArrayU8, Kind.RecordArray);
                break;
            case Kind.IntArray:
                WriteIntArray((int[])p.Obj, p.Id);
                break;
            case Kind.RowArray:
                WriteObjectArray((object?[])p.Obj, p.Id, NrbfNames.RowU8);
                break;
            case Kind.RecordArray:
                WriteObjectArray((object?[])p.Obj, p.Id, NrbfNames.RecordBaseU8);
                break;
            case Kind.Books:
                WriteBooks((Dictionary<BookType, List<int>>)p.Obj, p.Id);
                break;
            case Kind.BookComparer:
                WriteBookComparer(p.Id);
                break;
            case Kind.BookPairArray:
                WriteBookPairArray((Dictionary<BookType, List<int>>)p.Obj, p.Id);
                break;
        }
    }

    /// <summary>The class header, or a reference to the metadata of the first object of the class.</summary>
    private bool ReuseMeta(Meta meta, int id)
    {
        // False means that nothing was written and the caller must write the full header under
        // this id. True means that the short header is out and only the member values are to
        // follow.
        var mapId = metaId[(int)meta];
        if (mapId == 0)
        {
            metaId[(int)meta] = id;
            return false;
        }
        WriteByte(ClassWithId);
        WriteInt32(id);
        WriteInt32(mapId);
        return true;
    }

    /// <summary>
    /// Writes the part common to all full headers. The caller adds the member type kinds, then
    /// their details, then a library id if the record kind needs one. The count is passed
    /// separately because the books use either three or four names of the same table.
    /// </summary>
    private void WriteClassStart(byte recordKind, int id, byte[] name, byte[][] members, int memberCount)
    {
        WriteByte(recordKind);
        WriteInt32(id);
        WriteString(name);
        WriteInt32(memberCount);
        for (var i = 0; i < memberCount; i++)
        {
            WriteString(members[i]);
        }
    }

    private void WriteProfile(UserInfoDataBase u, int id)
    {
        // The language member is a class of the engine library, which is announced before the profile.
        var engine = EngineLib();
        if (!ReuseMeta(Meta.Profile, id))
        {
            WriteClassStart(ClassWithMembersAndTypes, id, NrbfNames.ProfileU8, NrbfNames.ProfileMembers, 19);
            // One type kind per member, in the order of the values below. The details that follow
            // keep this order: kind 0 is followed by a primitive code, kind 3 by a class name, and
            // kind 4, the language, by a class name and a library id. A changed member needs all
            // three places and the name table changed together.
            ReadOnlySpan<byte> types = [0, 0, 0, 0, 4, 0, 0, 0, 3, 0, 3, 0, 3, 3, 3, 3, 0, 0, 3];
            foreach (var t in types)
            {
                WriteByte(t);
            }
            WriteByte(PrimBoolean);
            WriteByte(PrimBoolean);
            WriteByte(PrimBoolean);
            WriteByte(PrimBoolean);
            WriteString(NrbfNames.LanguageU8);
            WriteInt32(engine);
            WriteByte(PrimSingle);
            WriteByte(PrimSingle);
            WriteByte(PrimInt32);
            WriteString(NrbfNames.IntListU8);
            WriteByte(PrimInt32);
            WriteString(NrbfNames.IntListU8);
            WriteByte(PrimBoolean);
            WriteString(NrbfNames.RowListU8);
            WriteString(NrbfNames.RowListU8);
            WriteString(NrbfNames.RowListU8);
            WriteString(NrbfNames.RowListU8);
            WriteByte(PrimDateTime);
            WriteByte(PrimDateTime);
            WriteString(NrbfNames.BooksU8);
            // The library of the profile class itself. WriteTopLevel has already had it written,
            // so this only yields the id.
            WriteInt32(GameLib());
        }
        WriteBool(u.soundBgmOn);
        WriteBool(u.soundEffectOn);
        WriteBool(u.tutorialClear);
        WriteBool(u.languageSelectClear);
        WriteEnum(Meta.Language, NrbfNames.LanguageU8, engine, (int)u.language);
        WriteSingle(u.gold);
        WriteSingle(u.gem);
        WriteInt32(u.weaponSlotOpenLevel);
        WriteRef(u.equipedWeaponIdxs, Kind.IntList);
        WriteInt32(u.monsterSlotOpenLevel);
        WriteRef(u.equipedMonsterIdxs, Kind.IntList);
        WriteBool(u.autoAttack);
        WriteRef(u.weaponsUpgradeLevels, Kind.RowList);
        WriteRef(u.gemUpgradeLevels, Kind.RowList);
        WriteRef(u.monsterUpgradeLevels, Kind.RowList);
        WriteRef(u.monsterGemUpgradeLevels, Kind.RowList);
        WriteDateTime(u.firstStartTime);
        WriteDateTime(u.cloudLoadCoolTime);
        // WriteBooks names the default comparer whatever the dictionary holds, so a dictionary
        // with another one is refused here instead of being stored with the wrong comparer. A null
        // book passes and is written as a null record.
        if (u.books is { } books && books.Comparer != EqualityComparer<BookType>.Default)
        {
            throw new NotSupportedException("the collection book must use the default comparer");
        }
        WriteRef(u.books, Kind.Books);
    }

    /// <summary>
    /// The class header goes out for the first progress record only; its type kinds, details and
    /// names must match the order of the six values at the end.
    /// </summary>
    private void WriteProgress(UserBattleDataBase b, int id)
    {
        if (!ReuseMeta(Meta.Progress, id))
        {
            WriteClassStart(ClassWithMembersAndTypes, id, NrbfNames.ProgressU8, NrbfNames.ProgressMembers, 6);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteByte(TypeSystemClass);
            WriteByte(TypeSystemClass);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
            WriteString(NrbfNames.IntListU8);
            WriteString(NrbfNames.IntListU8);
            WriteInt32(GameLib());
        }
        WriteInt32(b.highestNormalStage);
        WriteInt32(b.lateSelectNormalStageNum);
        WriteInt32(b.highestBossStage);
        WriteInt32(b.lateSelectBossStageNum);
        WriteRef(b.clearBossList, Kind.IntList);
        WriteRef(b.clearNormalStageList, Kind.IntList);
    }

    /// <summary>
    /// Rows are written one record each, after the array that refers to them. From the second row
    /// on, the header shrinks to 9 bytes in front of the 12 bytes of values.
    /// </summary>
    private void WriteRow(Row r, int id)
    {
        if (!ReuseMeta(Meta.Row, id))
        {
            WriteClassStart(ClassWithMembersAndTypes, id, NrbfNames.RowU8, NrbfNames.RowMembers, 3);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
            WriteInt32(GameLib());
        }
        WriteInt32(r.idx);
        WriteInt32(r.level);
        WriteInt32(r.count);
    }

    /// <summary>An enumeration value: a nested object of its class with the single member value__.</summary>
    private void WriteEnum(Meta meta, byte[] name, int library, int value)
    {
        // The value sits directly in its parent's record, with no reference and no queue entry,
        // yet it uses up a number. Skipping that would shift the ids of the objects that follow.
        var id = NestedId();
        if (!ReuseMeta(meta, id))
        {
            WriteByte(ClassWithMembersAndTypes);
            WriteInt32(id);
            WriteString(name);
            WriteInt32(1);
            WriteString(NrbfNames.EnumValueU8);
            WriteByte(TypePrimitive);
            WriteByte(PrimInt32);
            WriteInt32(library);
        }
        WriteInt32(value);
    }

    private void WriteIntList(List<int> list, int id)
    {
        if (!ReuseMeta(Meta.IntList, id))
        {
            WriteClassStart(SystemClassWithMembersAndTypes, id, NrbfNames.IntListU8, NrbfNames.ListMembers, 3);
            WriteByte(TypePrimitiveArray);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
        }
        // Only the reference is written here. The array gets its own record later, in its full
        // length, so slots beyond Count are stored too.
        WriteRef(ListInternals<int>.Items(list), Kind.IntArray);
        WriteInt32(list.Count);
        WriteInt32(ListInternals<int>.Version(list));
    }

    private void WriteObjectList(object?[] items, int size, int version, int id, Meta meta, byte[] name, byte[] arrayName, Kind arrayKind)
    {
        // The backing array is a class of the game library, announced before the list.
        var lib = GameLib();
        if (!ReuseMeta(meta, id))
        {
            WriteClassStart(SystemClassWithMembersAndTypes, id, name, NrbfNames.ListMembers, 3);
            WriteByte(TypeClass);
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            WriteString(arrayName);
            WriteInt32(lib);
            WriteByte(PrimInt32);
            WriteByte(PrimInt32);
        }
        WriteRef(items, arrayKind);
        WriteInt32(size);
        WriteInt32(version);
    }

    private void WriteIntArray(int[] array, int id)
    {
        WriteByte(ArraySinglePrimitive);
        WriteInt32(id);
        WriteInt32(array.Length);
        WriteByte(PrimInt32);
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(array.AsSpan());
        // Each piece gets its own Ensure because the pieces affect the final capacity. Take 3000
        // ints, 12000 bytes, at position 200 with capacity 256: pieces of 4096, 4096 and 3808 grow
        // it to 4296, 8592 and 17184, while a single write would stop at 12200. The piece size is
        // a multiple of 4, so no int is split.
        for (var offset = 0; offset < bytes.Length; offset += ChunkSize)
        {
            var piece = bytes.Slice(offset, Math.Min(ChunkSize, bytes.Length - offset));
            Ensure(piece.Length);
            if (BitConverter.IsLittleEndian)
            {
                piece.CopyTo(buf.AsSpan(pos));
            }
            else
            {
                BinaryPrimitives.ReverseEndianness(
                    System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(piece),
                    System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(buf.AsSpan(pos, piece.Length)));
            }
            pos += piece.Length;
        }
    }

    /// <summary>
    /// Writes references only; the elements follow as records of their own. An element that occurs
    /// twice is written as two references to the same id.
    /// </summary>
    private void WriteObjectArray(object?[] array, int id, byte[] elementName)
    {
        var lib = GameLib();
        WriteByte(BinaryArray);
        WriteInt32(id);
        WriteByte(0); // single-dimensional
        WriteInt32(1);
        WriteInt32(array.Length);
        WriteByte(TypeClass);
        WriteString(elementName);
        WriteInt32(lib);
        foreach (var item in array)
        {
            if (item is null)
            {
                // Counted rather than written, so that neighbouring nulls share a record. A row,
                // three nulls and a row become a reference, one null record for 3 and a reference.
                pendingNulls++;
                continue;
            }
            var kind = item switch
            {
                Row => Kind.Row,
                UserInfoDataBase => Kind.Profile,
                UserBattleDataBase => Kind.Progress,
                _ => throw new NotSupportedException($"no stored form for {item.GetType().Name}"),
            };
            var itemId = Schedule(item, kind);
            FlushNulls();
            WriteByte(MemberReference);
            WriteInt32(itemId);
        }
        // Nulls at the end of the array, such as the unused slots of a list, have no reference
        // after them to trigger the flush.
        FlushNulls();
    }

    private void WriteBooks(Dictionary<BookType, List<int>> books, int id)
    {
        // Written through the dictionary's own serialization: its change counter, comparer, bucket count and,
        // once it has buckets, its pairs.
        var buckets = DictionaryInternals<BookType, List<int>>.Buckets(books);
        var members = buckets is null ? 3 : 4;
        var mapId = metaId[(int)Meta.Books];
        // The short header fits only if the recorded header has the same number of members. If the
        // first dictionary had 3, each later one with 4 gets a full header again, and the recorded
        // id stays with the first.
        if (mapId != 0 && booksMetaMembers == members)
        {
            WriteByte(ClassWithId);
            WriteInt32(id);
            WriteInt32(mapId);
        }
        else
        {
            if (mapId == 0)
            {
                metaId[(int)Meta.Books] = id;
                booksMetaMembers = members;
            }
            WriteClassStart(SystemClassWithMembersAndTypes, id, NrbfNames.BooksU8, NrbfNames.BooksMembers, members);
            WriteByte(TypePrimitive);
            WriteByte(TypeSystemClass);
            WriteByte(TypePrimitive);
            if (members == 4)
            {
                WriteByte(TypeSystemClass);
            }
            WriteByte(PrimInt32);
            WriteString(NrbfNames.BookComparerU8);
            WriteByte(PrimInt32);
            if (members == 4)
            {
                WriteString(NrbfNames.BookPairArrayU8);
            }
        }
        WriteInt32(DictionaryInternals<BookType, List<int>>.Version(books));
        // The default comparer is a single shared instance, so all books of a message refer to one
        // comparer record.
        WriteRef(EqualityComparer<BookType>.Default, Kind.BookComparer);
        WriteInt32(buckets?.Length ?? 0);
        if (members == 4)
        {
            // The pair array is a new object each time.
            var pairsId = FreshId();
            // The dictionary itself is queued in place of an array; WriteBookPairArray produces
            // the array's content from it under this id.
            Enqueue(books, pairsId, Kind.BookPairArray);
            WriteByte(MemberReference);
            WriteInt32(pairsId);
        }
    }

    private void WriteBookComparer(int id)
    {
        if (!ReuseMeta(Meta.BookComparer, id))
        {
            // With a count of 0 no name is read, so the table passed here only fills the
            // parameter.
            WriteClassStart(SystemClassWithMembersAndTypes, id, NrbfNames.BookComparerU8, NrbfNames.BooksMembers, 0);
        }
    }

    private void WriteBookPairArray(Dictionary<BookType, List<int>> books, int id)
    {
        WriteByte(BinaryArray);
        WriteInt32(id);
        WriteByte(0);
        WriteInt32(1);
        WriteInt32(books.Count);
        WriteByte(TypeSystemClass);
        WriteString(NrbfNames.BookPairU8);
        // Pairs lie inside the array record one after another, in the dictionary's enumeration
        // order. Each uses a number for itself and one for its key: with the counter at 20, the
        // pair is -20, its key -21 and a list not seen before 22.
        foreach (var (key, value) in books)
        {
            var pairId = NestedId();
            var lib = GameLib();
            if (!ReuseMeta(Meta.BookPair, pairId))
            {
                WriteClassStart(SystemClassWithMembersAndTypes, pairId, NrbfNames.BookPairU8, NrbfNames.PairMembers, 2);
                WriteByte(TypeClass);
                WriteByte(TypeSystemClass);
                WriteString(NrbfNames.BookKindU8);
                WriteInt32(lib);
                WriteString(NrbfNames.IntListU8);
            }
            WriteEnum(Meta.BookKind, NrbfNames.BookKindU8, lib, (int)key);
            WriteRef(value, Kind.IntList);
        }
    }

    private void WriteRef(object? obj, Kind kind)
    {
        // A null member gets its own record at once. Only array elements are gathered into runs.
        if (obj is null)
        {
            WriteByte(ObjectNull);
            return;
        }
        var id = Schedule(obj, kind);
        WriteByte(MemberReference);
        WriteInt32(id);
    }

    /// <summary>
    /// Must run before the next reference in an array, or the nulls would end up behind it.
    /// </summary>
    private void FlushNulls()
    {
        if (pendingNulls == 0)
        {
            return;
        }
        if (pendingNulls == 1)
        {
            WriteByte(ObjectNull);
        }
        else if (pendingNulls < 256)
        {
            // A run of 2 to 255 takes two bytes. From 256 on the count no longer fits a byte, so
            // the record with a four-byte count is used, five bytes in all.
            WriteByte(ObjectNullMultiple256);
            WriteByte((byte)pendingNulls);
        }
        else
        {
            WriteByte(ObjectNullMultiple);
            WriteInt32(pendingNulls);
        }
        pendingNulls = 0;
    }

    // ---- the stream: one call per write of the serializer, so the buffer grows as it did ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Ensure(int count)
    {
        // Must be called once for each write being replayed, with that write's full size. Joining
        // or splitting calls can change the final capacity even if the bytes stay the same.
        var needed = pos + count;
        if (needed > capacity)
        {
            Grow(needed);
        }
    }

    /// <summary>The in-memory stream's growth: the largest of the needed size, 256 and twice the old capacity.</summary>
    internal static int NextCapacity(int capacity, int needed)
    {
        if (needed <= capacity)
        {
            return capacity;
        }
        var next = Math.Max(needed, 256);
        // With a capacity of 256, needing 260 gives 512 because doubling wins, while needing 1000
        // gives exactly 1000. The first byte of a message takes the capacity from 0 to 256.
        return next < capacity * 2 ? capacity * 2 : next;
    }

    private void Grow(int needed)
    {
        capacity = NextCapacity(capacity, needed);
        // The replayed capacity grows by its exact rule, whereas the real array only has to be at
        // least as long. It is enlarged on its own terms, and resizing keeps the bytes already
        // written.
        if (buf.Length < capacity)
        {
            Array.Resize(ref buf, Math.Max(capacity, buf.Length * 2));
        }
    }

    private void WriteByte(byte b)
    {
        Ensure(1);
        buf[pos++] = b;
    }

    private void WriteBool(bool b) => WriteByte(b ? (byte)1 : (byte)0);

    private void WriteInt32(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(pos), v);
        pos += 4;
    }

    private void WriteSingle(float v)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(pos), v);
        pos += 4;
    }

    /// <summary>The raw 64 bits: ticks and, in the top two bits, the kind.</summary>
    private void WriteDateTime(DateTime v)
    {
        Ensure(8);
        // Reinterprets the parameter's own copy as a 64-bit integer, so the kind bits survive; the
        // Ticks property would drop them.
        BinaryPrimitives.WriteInt64LittleEndian(buf.AsSpan(pos), Unsafe.As<DateTime, long>(ref v));
        pos += 8;
    }

    /// <summary>
    /// A length-prefixed UTF-8 string (our names are ASCII). Short strings go out in one write with their
    /// prefix; longer ones as the prefix bytes one by one and then the body.
    /// </summary>
    private void WriteString(ReadOnlySpan<byte> s)
    {
        // The limit is 42 in integer division. Up to there the prefix is one byte and shares a
        // single Ensure with the text; from 43 on the two are separate writes.
        if (s.Length <= 127 / 3)
        {
            Ensure(s.Length + 1);
            buf[pos++] = (byte)s.Length;
            s.CopyTo(buf.AsSpan(pos));
            pos += s.Length;
            return;
        }
        var n = (uint)s.Length;
        while (n > 0x7Fu)
        {
            // Writes seven bits at a time, lowest first, with the top bit set while more follow. A
            // length of 300 becomes 0xAC and then 0x02.
            WriteByte((byte)(n | 0x80u));
            n >>= 7;
        }
        WriteByte((byte)n);
        Ensure(s.Length);
        s.CopyTo(buf.AsSpan(pos));
        pos += s.Length;
    }
}
