/*
 * Walks a binary object message from its first byte with a stack of its own instead of recursion,
 * and returns the first limit exceeded or null. Check runs a Walk, whose loop in Records takes the
 * next slot of the container on top of the stack and hands its record to Record; that skips the
 * record's own fields and pushes a container when members or elements follow. Class layouts are
 * kept by id as they go by, because later records name them instead of repeating them. Malformed
 * is thrown where the bytes make no sense, and Run turns it into null.
 */
using System.Buffers.Binary;

namespace Vexaldin.Game.Core;

/// <summary>
/// A quick walk over a binary object message, before the decoder builds anything from it: it counts the records
/// and the nesting and refuses a message deeper, longer or with larger arrays than any save the game writes, so
/// a hostile one costs microseconds rather than seconds and hundreds of megabytes. It only measures: a message
/// that is malformed is passed on, and the decoder says what is wrong with it.
/// </summary>
internal static class NrbfLimits
{
    /// <summary>A save nests about four deep (record, list, array, row); the decoder's own limit is far beyond.</summary>
    public const int MaxDepth = 32;

    /// <summary>A registry of <see cref="RecordCheck.MaxRegistryRecords"/> full profiles holds about 30,000.</summary>
    public const int MaxRecords = 100_000;

    /// <summary>The longest array of a save is a cleared-stage list: 10,000 numbers at a capacity of 16,384.</summary>
    public const int MaxArrayElements = 1 << 16;

    /// <summary>
    /// The values are the bytes in the message, so they cannot be renumbered. A byte above 7
    /// survives the cast and is refused only in AdditionalInfo.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    /// <summary>
    /// A class or array whose contents are still being read. Arrays leave Kinds null; a class has
    /// Kinds even when its record gave no member types, filled in by AllRecords.
    /// </summary>
    private sealed class Container
    {
        /// <summary>
        /// Lowered before the slot's content is read. A run of nulls may claim more slots than are
        /// left and take it below zero, hence the test with &lt;= 0.
        /// </summary>
        public long Remaining;

        // members of a class: their kinds (null: every member is a record) and primitive types
        public BinaryType[]? Kinds;
        /// <summary>
        /// Runs parallel to Kinds, and is read only where the kind is Primitive; so it may be null
        /// when AllRecords made the kinds.
        /// </summary>
        public byte[]? Primitives;
        public int Member;
    }

    /// <summary>Null when the message stays within the limits (or is malformed), else what it exceeds.</summary>
    public static string? Check(ReadOnlySpan<byte> bytes) => Check(bytes, out _);

    /// <summary>As <see cref="Check(ReadOnlySpan{byte})"/>, and how many records the walk met.</summary>
    public static string? Check(ReadOnlySpan<byte> bytes, out int records)
    {
        // Walk is a mutable struct: Run and RecordCount must use this same local, as a copy would
        // keep its own count.
        var walk = new Walk(bytes);
        var problem = walk.Run();
        records = walk.RecordCount;
        return problem;
    }

    private ref struct Walk
    {
        private readonly ReadOnlySpan<byte> data;
        /// <summary>
        /// Stays between 0 and data.Length, since each advance checks the bytes left first; so
        /// data.Length - pos is never negative.
        /// </summary>
        private int pos;
        private int records;
        private readonly Stack<Container> stack = new();
        /// <summary>
        /// Layouts by object id, written by record types 2 to 5 and looked up by type 1.
        /// </summary>
        private readonly Dictionary<int, (BinaryType[]? Kinds, byte[]? Primitives, int Count)> classes = new();

        public Walk(ReadOnlySpan<byte> data)
        {
            this.data = data;
        }

        public readonly int RecordCount => records;

        public string? Run()
        {
            try
            {
                return Records();
            }
            catch (Malformed)
            {
                // The record count then covers only what was met before the break.
                return null;
            }
        }

        private string? Records()
        {
            while (true)
            {
                if (stack.Count == 0)
                {
                    if (pos >= data.Length)
                    {
                        return null;
                    }
                    var type = Byte();
                    // Stopping here leaves the zero tail of the stored buffer unread; its zero
                    // bytes would otherwise be taken for header records.
                    if (type == 11)
                    {
                        return null; // message end
                    }
                    if (Record(type) is { } problem)
                    {
                        return problem;
                    }
                    continue;
                }
                var top = stack.Peek();
                // A container is popped only when it is on top again, so one whose last slot
                // opened another still counts towards the depth.
                if (top.Remaining <= 0)
                {
                    stack.Pop();
                    continue;
                }
                if (top.Kinds is { } kinds)
                {
                    var member = top.Member++;
                    top.Remaining--;
                    // A primitive member is stored as its bare value without a record type byte,
                    // and does not count as a record.
                    if (kinds[member] == BinaryType.Primitive)
                    {
                        SkipPrimitive(top.Primitives![member]);
                        continue;
                    }
                }
                else
                {
                    top.Remaining--;
                }
                var inner = Byte();
                // Library records may stand before the slot's real record; they use up no slot, so
                // reading goes on until something else comes.
                while (inner == 12)
                {
                    SkipLibrary();
                    inner = Byte();
                }
                if (inner is 13 or 14)
                {
                    // several nulls fill several slots of an array at once
                    long nulls = inner == 13 ? Byte() : Int();
                    // One slot is already taken off above. With 16 left, that makes 15, and a run
                    // of 14 nulls takes 13 more, leaving 2. A count of zero or less still uses the
                    // one slot.
                    top.Remaining -= Math.Max(0, nulls - 1);
                    continue;
                }
                if (Record(inner) is { } problem2)
                {
                    return problem2;
                }
            }
        }

        /// <summary>Reads one record's own fields; a record with members or elements pushes them.</summary>
        private string? Record(byte type)
        {
            // Counted before the type is looked at, so references and single nulls count too.
            // Record 100,000 passes and the next is refused.
            if (++records > MaxRecords)
            {
                return $"the message holds more than {MaxRecords} records, more than a saved game can";
            }
            switch (type)
            {
                case 0: // header
                    Skip(16);
                    return null;
                case 1: // class with id: members as the class it names
                {
                    Int();
                    var metadata = Int();
                    // The layout must have come earlier in the message.
                    if (!classes.TryGetValue(metadata, out var known))
                    {
                        throw new Malformed();
                    }
                    return Push(new Container { Remaining = known.Count, Kinds = known.Kinds ?? AllRecords(known.Count), Primitives = known.Primitives });
                }
                case 2 or 3 or 4 or 5: // classes, with or without member types
                {
                    var id = Int();
                    SkipString();
                    var count = Int();
                    // Each member name takes at least its length byte, so a count above the
                    // message size cannot be real; refusing it here also bounds the arrays
                    // allocated below.
                    if (count < 0 || count > data.Length)
                    {
                        throw new Malformed();
                    }
                    for (var i = 0; i < count; i++)
                    {
                        SkipString();
                    }
                    BinaryType[]? kinds = null;
                    byte[]? primitives = null;
                    if (type is 4 or 5)
                    {
                        (kinds, primitives) = MemberTypes(count);
                    }
                    if (type is 3 or 5)
                    {
                        Int(); // library id
                    }
                    // When an id comes twice, the later layout replaces the earlier one.
                    classes[id] = (kinds, primitives, count);
                    return Push(new Container { Remaining = count, Kinds = kinds ?? AllRecords(count), Primitives = primitives });
                }
                case 6: // string
                    Int();
                    SkipString();
                    return null;
                case 7:
                    return BinaryArray();
                case 8: // primitive with its type
                    SkipPrimitive(Byte());
                    return null;
                case 9: // reference
                    Int();
                    return null;
                case 10: // null
                    return null;
                case 12:
                    SkipLibrary();
                    return null;
                case 15: // array of primitives
                {
                    Int();
                    var length = Int();
                    var primitive = Byte();
                    if (Elements(length) is { } problem)
                    {
                        return problem;
                    }
                    SkipPrimitives(primitive, length);
                    return null;
                }
                case 16 or 17: // array of objects or strings
                {
                    Int();
                    var length = Int();
                    // The length is checked before the push, so a negative or oversized one never
                    // becomes a container.
                    return Elements(length) ?? Push(new Container { Remaining = length });
                }
                default:
                    throw new Malformed();
            }
        }

        /// <summary>
        /// An array with its own rank and element kind. Primitive elements are skipped in one go;
        /// others are pushed as record slots.
        /// </summary>
        private string? BinaryArray()
        {
            Int();
            var arrayType = Byte();
            var rank = Int();
            if (rank < 1 || rank > 32)
            {
                throw new Malformed();
            }
            long total = 1;
            for (var i = 0; i < rank; i++)
            {
                // Checking after each factor keeps the product small enough for a long. 256 by 256
                // gives 65,536 and passes, 300 by 300 gives 90,000 and is refused; a zero or
                // negative length makes the total 0.
                total *= Math.Max(0, Int());
                if (total > MaxArrayElements)
                {
                    return $"the message holds an array of more than {MaxArrayElements} elements";
                }
            }
            // These array types carry one lower bound of four bytes for each dimension.
            if (arrayType is 3 or 4 or 5)
            {
                Skip(4 * rank);
            }
            var kind = (BinaryType)Byte();
            var primitive = AdditionalInfo(kind);
            if (kind == BinaryType.Primitive)
            {
                SkipPrimitives(primitive, total);
                return null;
            }
            return Push(new Container { Remaining = total });
        }

        private string? Elements(int length)
        {
            if (length < 0)
            {
                throw new Malformed();
            }
            return length > MaxArrayElements ? $"the message holds an array of {length} elements, more than a saved game can" : null;
        }

        private string? Push(Container c)
        {
            // An empty class or array has nothing to read, so it takes no level of depth.
            if (c.Remaining == 0)
            {
                return null;
            }
            // Tested before the push, so 32 containers may be open at once and the 33rd is
            // refused.
            if (stack.Count >= MaxDepth)
            {
                return $"the message nests deeper than {MaxDepth} levels, deeper than a saved game can";
            }
            stack.Push(c);
            return null;
        }

        private static BinaryType[] AllRecords(int count)
        {
            var kinds = new BinaryType[count];
            Array.Fill(kinds, BinaryType.Object);
            return kinds;
        }

        /// <summary>
        /// The message lists the kinds of all members first and their extra information afterwards,
        /// so two passes are needed.
        /// </summary>
        private (BinaryType[] Kinds, byte[] Primitives) MemberTypes(int count)
        {
            var kinds = new BinaryType[count];
            var primitives = new byte[count];
            for (var i = 0; i < count; i++)
            {
                kinds[i] = (BinaryType)Byte();
            }
            for (var i = 0; i < count; i++)
            {
                primitives[i] = AdditionalInfo(kinds[i]);
            }
            return (kinds, primitives);
        }

        /// <summary>The extra type information of a member or element kind; the primitive type where there is one.</summary>
        private byte AdditionalInfo(BinaryType kind)
        {
            switch (kind)
            {
                case BinaryType.Primitive or BinaryType.PrimitiveArray:
                    return Byte();
                case BinaryType.SystemClass:
                    SkipString();
                    return 0;
                case BinaryType.Class:
                    SkipString();
                    Int();
                    return 0;
                case BinaryType.String or BinaryType.Object or BinaryType.ObjectArray or BinaryType.StringArray:
                    return 0;
                default:
                    throw new Malformed();
            }
        }

        private void SkipLibrary()
        {
            Int();
            SkipString();
        }

        private void SkipPrimitives(byte primitive, long count)
        {
            var size = FixedSize(primitive);
            if (size > 0)
            {
                // The product is taken in long: at most 65,536 elements of 8 bytes, 524,288,
                // compared with the bytes left before pos moves.
                if (count * size > data.Length - pos)
                {
                    throw new Malformed();
                }
                pos += (int)(count * size);
                return;
            }
            // Values without a fixed size are stepped over one by one; an unknown type throws at
            // the first of them.
            for (long i = 0; i < count; i++)
            {
                SkipPrimitive(primitive);
            }
        }

        private void SkipPrimitive(byte primitive)
        {
            var size = FixedSize(primitive);
            if (size > 0)
            {
                Skip(size);
            }
            else if (primitive == 3)
            {
                // a char, UTF-8 encoded: the lead byte gives the length
                var lead = Byte();
                Skip(lead < 0x80 ? 0 : lead < 0xE0 ? 1 : lead < 0xF0 ? 2 : 3);
            }
            else if (primitive is 5 or 18)
            {
                SkipString(); // decimal as text
            }
            else
            {
                throw new Malformed();
            }
        }

        /// <summary>
        /// Bytes a value takes in the message; 0 means a variable length or an unknown type, which
        /// SkipPrimitive tells apart.
        /// </summary>
        private static int FixedSize(byte primitive) => primitive switch
        {
            1 or 2 or 10 => 1,
            7 or 14 => 2,
            8 or 11 or 15 => 4,
            6 or 9 or 12 or 13 or 16 => 8,
            _ => 0,
        };

        /// <summary>
        /// The length prefix holds seven bits a byte, lowest first, and a byte below 0x80 ends it:
        /// 0xAC 0x02 gives 44 + 2 * 128 = 300.
        /// </summary>
        private void SkipString()
        {
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                // Five bytes, shifts 0 to 28, are the most a 32-bit length needs. The fifth can
                // still set the sign bit, and Skip refuses the negative length.
                if (shift > 28)
                {
                    throw new Malformed();
                }
                var b = Byte();
                length |= (b & 0x7F) << shift;
                if (b < 0x80)
                {
                    break;
                }
            }
            Skip(length);
        }

        private byte Byte()
        {
            if (pos >= data.Length)
            {
                throw new Malformed();
            }
            return data[pos++];
        }

        private int Int()
        {
            if (data.Length - pos < 4)
            {
                throw new Malformed();
            }
            var v = BinaryPrimitives.ReadInt32LittleEndian(data[pos..]);
            pos += 4;
            return v;
        }

        private void Skip(int n)
        {
            if (n < 0 || n > data.Length - pos)
            {
                throw new Malformed();
            }
            pos += n;
        }
    }

    /// <summary>
    /// Carries no message, since Run drops it and the decoder gives the reason.
    /// </summary>
    private sealed class Malformed : Exception
    {
    }
}
