using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Reflection.Metadata;
using System.Text;
using System.Text.Unicode;

namespace Vexaldin.Game.Core;

/// <summary>
/// Reads a stored message and maps its records onto our own classes by class and member name; no type named in
/// the stream is ever looked up or created. Library names are not checked, members may come in any order,
/// members we do not know are skipped and members that are missing keep the defaults of a new record. Anything
/// else that is not the expected graph (another class, a member of the wrong kind, a null where the game needs a
/// value, an absurd size) is rejected with <see cref="StoredDataException"/>.
/// </summary>
/// <remarks>
/// The message is read in two steps: first every record into a light table (members as raw values, number
/// arrays straight into the arrays the lists will own), then the table onto our classes, since a member may
/// refer to a record that comes later. So a save reads in less time and memory than the platform serializer takes.
/// </remarks>
internal sealed partial class NrbfReader
{
    /// <summary>Larger arrays or tables than this are refused rather than allocated.</summary>
    private const int MaxElements = 1 << 20;

    /// <summary>The book's table is made no larger than this; a book of the game's own has at most 3 buckets.</summary>
    private const int MaxBookBuckets = 17;

    /// <summary>Object slots of all arrays together; a registry of full profiles holds a few tens of thousands.</summary>
    private const int MaxSlots = 1 << 19;

    private readonly byte[] data;
    private readonly int end;
    private int pos;
    private int slots;
    private readonly Dictionary<int, Rec> byId;
    private int[] libraries = new int[4];
    private int libraryCount;

    private NrbfReader(ArraySegment<byte> bytes, int records)
    {
        data = bytes.Array!;
        pos = bytes.Offset;
        end = bytes.Offset + bytes.Count;
        byId = new Dictionary<int, Rec>(Math.Min(records, 4096));
    }

    public static UserDataBase ReadRecord(ArraySegment<byte> bytes, string expectedClass)
    {
        var (reader, root) = Decode(bytes);
        if (root is not { Kind: RecKind.Class } c || c.Meta!.Name != expectedClass)
        {
            throw new StoredDataException($"the stored object is not a {expectedClass} ({Describe(root)})");
        }
        return Mapped(reader, c, static (r, c) => r.Record(c));
    }

    public static List<UserDataBase> ReadRegistry(ArraySegment<byte> bytes)
    {
        var (reader, root) = Decode(bytes);
        if (root is not { Kind: RecKind.Class } c || !IsList(c.Meta!.Name, NrbfNames.RecordBase))
        {
            throw new StoredDataException($"the stored object is not a list of records ({Describe(root)})");
        }
        return Mapped(reader, c, static (r, c) => r.RecordList(c));
    }

    /// <summary>Anything unforeseen in a mapping is a bad graph, never an escape.</summary>
    private static T Mapped<T>(NrbfReader reader, Rec root, Func<NrbfReader, Rec, T> map)
    {
        try
        {
            return map(reader, root);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StoredDataException)
        {
            throw new StoredDataException($"the stored object is not the expected graph: {e.Message}", e);
        }
    }

    private static (NrbfReader Reader, Rec? Root) Decode(ArraySegment<byte> bytes)
    {
        if (!StartsWithHeader(bytes.AsSpan()))
        {
            throw new StoredDataException("not a binary object message");
        }
        if (NrbfLimits.Check(bytes.AsSpan(), out var records) is { } tooMuch)
        {
            throw new StoredDataException(tooMuch);
        }
        var reader = new NrbfReader(bytes, records);
        try
        {
            var rootId = reader.ReadMessage();
            return (reader, reader.byId.GetValueOrDefault(rootId) ?? throw new Damaged($"the root object {rootId} is missing"));
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StoredDataException)
        {
            throw new StoredDataException($"the binary message is damaged: {e.Message}", e);
        }
    }

    /// <summary>A header record of format 1.0, the only one ever written.</summary>
    private static bool StartsWithHeader(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 17 && bytes[0] == 0
        && BinaryPrimitives.ReadInt32LittleEndian(bytes[9..]) == 1
        && BinaryPrimitives.ReadInt32LittleEndian(bytes[13..]) == 0;

    private static string Describe(Rec? r) => r is null ? "nothing" : r.Kind switch
    {
        RecKind.Class => "class " + Shown(r.Meta!.Name),
        RecKind.IntArray or RecKind.PrimitiveArray => "an array of numbers",
        RecKind.ObjectArray or RecKind.OtherArray => "an array",
        _ => "a text",
    };

    // ---- the message ----

    private enum RecKind : byte
    {
        Class,
        IntArray,
        PrimitiveArray,
        ObjectArray,
        OtherArray,
        String,
    }

    private enum ValueKind : byte
    {
        Null,
        Primitive,
        Record,
    }

    /// <summary>A member or array slot: nothing, a primitive (its type and raw bits) or a record's id.</summary>
    private readonly record struct Value(ValueKind Kind, byte Primitive, long Bits);

    private const byte PrimBoolean = 1;
    private const byte PrimInt32 = 8;
    private const byte PrimSingle = 11;
    private const byte PrimDateTime = 13;

    /// <summary>A class's name and members as its first record declared them.</summary>
    private sealed class Meta(string name, string[] members, byte[]? kinds, byte[]? primitives)
    {
        public readonly string Name = name;
        public readonly string[] Members = members;

        // null: every member is a record (a class declared without member types)
        public readonly byte[]? Kinds = kinds;
        public readonly byte[]? Primitives = primitives;

        public int IndexOf(string member)
        {
            for (var i = 0; i < Members.Length; i++)
            {
                if (Members[i] == member)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    private sealed class Rec
    {
        public RecKind Kind;
        public Meta? Meta;
        public Value[]? Values;
        public int[]? Ints;
        public int Length;

        // what the record became, so an object met twice in the stream is one object here too
        public object? Made;
    }

    private sealed class Damaged(string message) : Exception(message);

    /// <summary>Reads every record up to the end record; the zero tail after it is never read. Returns the root's id.</summary>
    private int ReadMessage()
    {
        pos += 1;
        var rootId = Int();
        pos += 12; // header id and version, checked before
        while (true)
        {
            var type = Byte();
            switch (type)
            {
                case 11:
                    return rootId;
                case 12:
                    Library();
                    break;
                case 1 or 2 or 3 or 4 or 5 or 6 or 7 or 15 or 16 or 17:
                    ReadRecord(type, 0);
                    break;
                default:
                    throw new Damaged($"a record of kind {type} at byte {pos - 1}");
            }
        }
    }

    private void Library()
    {
        var id = Int();
        var name = Text();
        if (NrbfNames.KnownLibrary(name) is false && !AssemblyNameInfo.TryParse(Chars(name), out _))
        {
            throw new Damaged("a library name that is not one");
        }
        for (var i = 0; i < libraryCount; i++)
        {
            if (libraries[i] == id)
            {
                throw new Damaged($"the library {id} is declared twice");
            }
        }
        if (libraryCount == libraries.Length)
        {
            Array.Resize(ref libraries, libraryCount * 2);
        }
        libraries[libraryCount++] = id;
    }

    private void CheckLibrary(int id)
    {
        for (var i = 0; i < libraryCount; i++)
        {
            if (libraries[i] == id)
            {
                return;
            }
        }
        throw new Damaged($"a class of the undeclared library {id}");
    }

    /// <summary>One record with an id, and whatever it holds; returns the id.</summary>
    private int ReadRecord(byte type, int depth)
    {
        if (depth > NrbfLimits.MaxDepth)
        {
            throw new Damaged("it nests too deep");
        }
        var id = Int();
        var r = new Rec();
        // registered before its members, so that a record inside may not take the same id
        if (!byId.TryAdd(id, r))
        {
            throw new Damaged($"two objects with the id {id}");
        }
        switch (type)
        {
            case 1:
            {
                var metadataId = Int();
                if (!byId.TryGetValue(metadataId, out var first) || first.Kind != RecKind.Class || first.Meta is null)
                {
                    throw new Damaged($"a class record refers to the unknown class of object {metadataId}");
                }
                ClassValues(r, first.Meta, depth);
                break;
            }
            case 2 or 3 or 4 or 5:
            {
                var name = ClassName();
                var count = Int();
                if (count < 0 || count > end - pos)
                {
                    throw new Damaged($"a class of {count} members");
                }
                var members = count == 0 ? [] : new string[count];
                for (var i = 0; i < count; i++)
                {
                    members[i] = Name();
                    for (var j = 0; j < i; j++)
                    {
                        if (members[j] == members[i])
                        {
                            throw new Damaged($"the member {Shown(members[i])} of {Shown(name)} is declared twice");
                        }
                    }
                }
                byte[]? kinds = null;
                byte[]? primitives = null;
                if (type is 4 or 5)
                {
                    (kinds, primitives) = MemberTypes(count);
                }
                if (type is 3 or 5)
                {
                    CheckLibrary(Int());
                }
                ClassValues(r, new Meta(name, members, kinds, primitives), depth);
                break;
            }
            case 6:
                r.Kind = RecKind.String;
                SkipString();
                break;
            case 7:
                BinaryArray(r, depth);
                break;
            case 15:
            {
                var length = Length();
                PrimitiveArray(r, Byte(), length);
                break;
            }
            case 16 or 17:
                r.Kind = RecKind.ObjectArray;
                r.Values = Slots(Length(), depth);
                r.Length = r.Values.Length;
                break;
            default:
                throw new Damaged($"a record of kind {type}");
        }
        return id;
    }

    private void ClassValues(Rec r, Meta meta, int depth)
    {
        r.Kind = RecKind.Class;
        r.Meta = meta;
        var count = meta.Members.Length;
        var values = count == 0 ? [] : new Value[count];
        for (var i = 0; i < count; i++)
        {
            if (meta.Kinds is { } kinds && kinds[i] == 0)
            {
                var p = meta.Primitives![i];
                values[i] = new Value(ValueKind.Primitive, p, Primitive(p));
                continue;
            }
            var type = Byte();
            while (type == 12)
            {
                Library();
                type = Byte();
            }
            values[i] = type switch
            {
                9 => new Value(ValueKind.Record, 0, Int()),
                10 => default,
                8 => Typed(),
                1 or 2 or 3 or 4 or 5 or 6 or 7 or 15 or 16 or 17 => Nested(type, depth),
                _ => throw new Damaged($"a member record of kind {type} at byte {pos - 1}"),
            };
        }
        r.Values = values;
    }

    private Value Nested(byte type, int depth) => new(ValueKind.Record, 0, ReadRecord(type, depth + 1));

    private Value Typed()
    {
        var p = Byte();
        return new Value(ValueKind.Primitive, p, Primitive(p));
    }

    /// <summary>The kinds of a class's members and, for primitives, their types; class names are skipped.</summary>
    private (byte[] Kinds, byte[] Primitives) MemberTypes(int count)
    {
        var kinds = new byte[count];
        var primitives = new byte[count];
        for (var i = 0; i < count; i++)
        {
            kinds[i] = Byte();
        }
        for (var i = 0; i < count; i++)
        {
            primitives[i] = AdditionalInfo(kinds[i]);
        }
        return (kinds, primitives);
    }

    private byte AdditionalInfo(byte kind)
    {
        switch (kind)
        {
            case 0 or 7: // primitive, array of primitives
                var p = Byte();
                if (FixedSize(p) == 0 && p is not (3 or 5))
                {
                    throw new Damaged($"the primitive type {p}");
                }
                return p;
            case 3: // a class of the base library
                ClassName();
                return 0;
            case 4: // a class and its library
                ClassName();
                CheckLibrary(Int());
                return 0;
            case 1 or 2 or 5 or 6:
                return 0;
            default:
                throw new Damaged($"the member kind {kind}");
        }
    }

    private void BinaryArray(Rec r, int depth)
    {
        var arrayType = Byte();
        var rank = Int();
        if (arrayType > 5 || rank < 1 || rank > 32 || (arrayType is 0 or 1 or 3 && rank != 1))
        {
            throw new Damaged($"an array of kind {arrayType} and rank {rank}");
        }
        long total = 1;
        for (var i = 0; i < rank; i++)
        {
            var n = Int();
            if (n < 0)
            {
                throw new Damaged($"an array of length {n}");
            }
            total *= n;
            if (total > NrbfLimits.MaxArrayElements)
            {
                throw new Damaged($"an array of more than {NrbfLimits.MaxArrayElements} elements");
            }
        }
        var offset = false;
        if (arrayType is 3 or 4 or 5)
        {
            for (var i = 0; i < rank; i++)
            {
                offset |= Int() != 0;
            }
        }
        var kind = Byte();
        var primitive = AdditionalInfo(kind);
        if (kind == 0)
        {
            PrimitiveArray(r, primitive, (int)total);
        }
        else
        {
            r.Kind = RecKind.ObjectArray;
            r.Values = Slots((int)total, depth);
            r.Length = r.Values.Length;
        }
        // only a single dimension from 0 is the backing array of a list
        if (arrayType != 0 || offset)
        {
            r.Kind = RecKind.OtherArray;
        }
    }

    private int Length()
    {
        var n = Int();
        if (n < 0)
        {
            throw new Damaged($"an array of length {n}");
        }
        return n;
    }

    private void PrimitiveArray(Rec r, byte primitive, int length)
    {
        r.Length = length;
        var size = FixedSize(primitive);
        if (primitive == PrimInt32)
        {
            if ((long)length * 4 > end - pos)
            {
                throw new Damaged("it ends early");
            }
            r.Kind = RecKind.IntArray;
            // the array a list of this length would own while empty is the shared one
            r.Ints = length == 0 ? ListInternals<int>.SharedEmpty : new int[length];
            var bytes = data.AsSpan(pos, length * 4);
            if (BitConverter.IsLittleEndian)
            {
                bytes.CopyTo(MemoryMarshal.AsBytes(r.Ints.AsSpan()));
            }
            else
            {
                for (var i = 0; i < length; i++)
                {
                    r.Ints[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * 4)..]);
                }
            }
            pos += length * 4;
            return;
        }
        r.Kind = RecKind.PrimitiveArray;
        if (size > 0)
        {
            if ((long)length * size > end - pos)
            {
                throw new Damaged("it ends early");
            }
            pos += length * size;
            return;
        }
        for (var i = 0; i < length; i++)
        {
            Primitive(primitive);
        }
    }

    /// <summary>The slots of an array of records; several nulls may fill several slots at once.</summary>
    private Value[] Slots(int length, int depth)
    {
        if (length == 0)
        {
            return [];
        }
        slots += length;
        if (slots > MaxSlots)
        {
            throw new Damaged($"more than {MaxSlots} array slots");
        }
        var values = new Value[length];
        var i = 0;
        while (i < length)
        {
            var type = Byte();
            while (type == 12)
            {
                Library();
                type = Byte();
            }
            switch (type)
            {
                case 9:
                    values[i++] = new Value(ValueKind.Record, 0, Int());
                    break;
                case 10:
                    i++;
                    break;
                case 13 or 14:
                {
                    var nulls = type == 13 ? Byte() : Int();
                    if (nulls < 1 || nulls > length - i)
                    {
                        throw new Damaged($"{nulls} nulls in {length - i} slots");
                    }
                    i += nulls;
                    break;
                }
                case 8:
                    values[i++] = Typed();
                    break;
                case 1 or 2 or 3 or 4 or 5 or 6 or 7 or 15 or 16 or 17:
                    values[i++] = Nested(type, depth);
                    break;
                default:
                    throw new Damaged($"an array element of kind {type} at byte {pos - 1}");
            }
        }
        return values;
    }

    /// <summary>A primitive's raw bits (a date's ticks are checked, as the platform's reader does).</summary>
    private long Primitive(byte primitive)
    {
        switch (primitive)
        {
            case 1: return Byte() != 0 ? 1 : 0;
            case 2: return Byte();
            case 10: return (sbyte)Byte();
            case 7: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
            case 14: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case 8 or 11: return BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            case 15: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            case 6 or 9 or 12 or 16: return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
            case 13:
            {
                var bits = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
                if ((ulong)(bits & 0x3FFFFFFFFFFFFFFF) > (ulong)DateTime.MaxValue.Ticks)
                {
                    throw new Damaged("a date out of range");
                }
                return bits;
            }
            case 3:
            {
                // a char, UTF-8 encoded: the lead byte gives the length
                var lead = Byte();
                Take(lead < 0x80 ? 0 : lead < 0xE0 ? 1 : lead < 0xF0 ? 2 : 3);
                return lead;
            }
            case 5:
                SkipString(); // a decimal, as text
                return 0;
            default:
                throw new Damaged($"the primitive type {primitive}");
        }
    }

    private static int FixedSize(byte primitive) => primitive switch
    {
        1 or 2 or 10 => 1,
        7 or 14 => 2,
        8 or 11 or 15 => 4,
        6 or 9 or 12 or 13 or 16 => 8,
        _ => 0,
    };

    private ReadOnlySpan<byte> Take(int n)
    {
        if (end - pos < n)
        {
            throw new Damaged("it ends early");
        }
        var s = data.AsSpan(pos, n);
        pos += n;
        return s;
    }

    private byte Byte()
    {
        if (pos >= end)
        {
            throw new Damaged("it ends early");
        }
        return data[pos++];
    }

    private int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private int StringLength()
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new Damaged("a text of absurd length");
            }
            var b = Byte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                break;
            }
        }
        if (length < 0 || length > end - pos)
        {
            throw new Damaged("it ends early");
        }
        return length;
    }

    /// <summary>A text's UTF-8 bytes, which must be valid, as the platform's reader requires.</summary>
    private ReadOnlySpan<byte> Text()
    {
        var bytes = Take(StringLength());
        if (!Utf8.IsValid(bytes))
        {
            throw new Damaged("a text that is not UTF-8");
        }
        return bytes;
    }

    private void SkipString() => Text();

    private static string Chars(ReadOnlySpan<byte> utf8) => Encoding.UTF8.GetString(utf8);

    /// <summary>A member name; the names of our own records are the same string objects every time.</summary>
    private string Name()
    {
        var bytes = Text();
        return NrbfNames.Known(bytes) ?? Chars(bytes);
    }

    /// <summary>A class name, which must parse as one (as the platform's reader requires).</summary>
    private string ClassName()
    {
        var bytes = Text();
        if (NrbfNames.Known(bytes) is { } known)
        {
            return known;
        }
        var name = Chars(bytes);
        return TypeName.TryParse(name, out var parsed) && parsed.AssemblyName is null ? name : throw new Damaged("a class name that is not one");
    }

    // ---- members ----

    /// <summary>A name from the stream as a message shows it: one line, of a readable length.</summary>
    private static string Shown(string name)
    {
        const int Longest = 200;
        var shown = name.Length > Longest ? name[..Longest] + "…" : name;
        return shown.AsSpan().IndexOfAnyInRange('\0', '\u001F') < 0 && !shown.Contains('\u007F') ? shown
            : string.Create(shown.Length, shown, static (span, s) =>
            {
                for (var i = 0; i < s.Length; i++)
                {
                    span[i] = char.IsControl(s[i]) ? '?' : s[i];
                }
            });
    }

    private static StoredDataException NotExpected(Rec c, int i, string wanted) =>
        new($"the stored object is not the expected graph: member {Shown(c.Meta!.Members[i])} of {Shown(c.Meta.Name)} is not {wanted}");

    private static int IndexOf(Rec c, string member)
    {
        var i = c.Meta!.IndexOf(member);
        return i >= 0 ? i : throw new StoredDataException($"the stored object is not the expected graph: {Shown(c.Meta.Name)} has no member {Shown(member)}");
    }

    private static long PrimitiveAt(Rec c, int i, byte primitive, string wanted)
    {
        var v = c.Values![i];
        return v.Kind == ValueKind.Primitive && v.Primitive == primitive ? v.Bits : throw NotExpected(c, i, wanted);
    }

    private static int Int32At(Rec c, int i) => (int)PrimitiveAt(c, i, PrimInt32, "a whole number");

    private static int Int32Of(Rec c, string member) => Int32At(c, IndexOf(c, member));

    private static bool BooleanAt(Rec c, int i) => PrimitiveAt(c, i, PrimBoolean, "true or false") != 0;

    private static float SingleAt(Rec c, int i) => BitConverter.Int32BitsToSingle((int)PrimitiveAt(c, i, PrimSingle, "a number"));

    private static DateTime DateTimeAt(Rec c, int i)
    {
        // the raw 64 bits: ticks and, in the top two bits, the kind, as they were written
        var bits = PrimitiveAt(c, i, PrimDateTime, "a date");
        return Unsafe.As<long, DateTime>(ref bits);
    }

    /// <summary>The record a member (of a class) or a slot (of an array) holds, or null.</summary>
    private Rec? Resolve(Rec owner, int i, Value v) => v.Kind switch
    {
        ValueKind.Null => null,
        ValueKind.Record => byId.GetValueOrDefault((int)v.Bits)
            ?? throw new StoredDataException($"the binary message is damaged: {Where(owner, i)} refers to the missing object {v.Bits}"),
        _ => throw new StoredDataException($"the stored object is not the expected graph: {Where(owner, i)} is a number"),
    };

    private static string Where(Rec owner, int i) =>
        owner.Meta is { } meta ? $"member {Shown(meta.Members[i])} of {Shown(meta.Name)}" : $"slot {i} of an array";

    /// <summary>A member that holds a class record, or null.</summary>
    private Rec? ClassAt(Rec c, int i) => Resolve(c, i, c.Values![i]) switch
    {
        null => null,
        { Kind: RecKind.Class } r => r,
        var other => throw NotExpected(c, i, $"a class ({Describe(other)})"),
    };

    private Rec? ClassOf(Rec c, string member) => ClassAt(c, IndexOf(c, member));

    /// <summary>A member that holds an array record, or null.</summary>
    private Rec? ArrayOf(Rec c, string member)
    {
        var i = IndexOf(c, member);
        return Resolve(c, i, c.Values![i]) switch
        {
            null => null,
            { Kind: RecKind.IntArray or RecKind.PrimitiveArray or RecKind.ObjectArray or RecKind.OtherArray } r => r,
            var other => throw NotExpected(c, i, $"an array ({Describe(other)})"),
        };
    }
}

/// <summary>A stored text that is not the expected record or registry.</summary>
public sealed class StoredDataException : Exception
{
    /// <summary>
    /// The inner exception is given when a decoder or mapping failure is wrapped, and is null when
    /// the reader itself refuses the data.
    /// </summary>
    public StoredDataException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
