/*
 * Compares StorageText with the real serializer byte by byte over one set of named object graphs.
 * Make builds a fresh graph for a name, and three theories run over the names: both sides write
 * the same graph, the real one reads ours and writes it back, and we read its bytes and store them
 * again. SameBytes reports where two results part. A name in GraphNames needs a case in Make, and
 * its wording also picks the decoder in the last theory.
 */
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

/// <summary>Our storage bytes against the real serializer's, in both directions.</summary>
public class StoredBytesTests
{
    public static TheoryData<string> GraphNames => new()
    {
        "default profile", "played profile", "profile without book", "profile with emptied book",
        "default progress", "played progress", "long progress",
        "registry", "registry met twice", "registry after reload", "registry of two played profiles",
    };

    /// <summary>
    /// Builds new objects on each call, so a test may change or encode its graph without touching
    /// another's. An unknown name throws, which shows a GraphNames entry without a case.
    /// </summary>
    internal static object Make(string name)
    {
        switch (name)
        {
            case "default profile": return Graphs.DefaultProfile();
            case "played profile": return Graphs.PlayedProfile();
            case "profile without book":
                {
                    var u = Graphs.PlayedProfile();
                    u.books = null;
                    return u;
                }
            case "profile with emptied book":
                {
                    // Setting an entry and removing it leaves a book that exists but is empty,
                    // which must be stored differently from the null book above.
                    var u = Graphs.DefaultProfile();
                    u.SetCollection(BookType.Enemy, 1);
                    u.books!.Remove(BookType.Enemy);
                    return u;
                }
            case "default progress": return Graphs.DefaultProgress();
            case "played progress": return Graphs.PlayedProgress();
            // 10000 cleared stages: the number array goes out in several large pieces.
            case "long progress": return Graphs.PlayedProgress(10000, 54);
            case "registry": return new List<UserDataBase> { Graphs.DefaultProfile(), Graphs.DefaultProgress() };
            case "registry met twice":
                {
                    // The same object stands first and last, so its second place must be written
                    // as a reference to the first.
                    var u = Graphs.PlayedProfile();
                    return new List<UserDataBase> { u, Graphs.PlayedProgress(), u };
                }
            case "registry after reload":
                return new List<UserDataBase> { Graphs.DefaultProfile(), Graphs.DefaultProgress(), Graphs.PlayedProfile(), Graphs.PlayedProgress() };
            case "registry of two played profiles":
                {
                    // Two separate profiles of one class, one of them with a null book: the second
                    // has to reuse the class description already written, while its own values
                    // differ.
                    var a = Graphs.PlayedProfile();
                    var b = Graphs.PlayedProfile();
                    b.books = null;
                    var c = Graphs.DefaultProfile();
                    return new List<UserDataBase> { c, a, Graphs.PlayedProgress(3, 1), b };
                }
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Fails at the first differing byte and shows up to 48 bytes of each side, starting 16 before
    /// it: a difference at 100 shows 84 to 131, one at 5 starts at 0.
    /// </summary>
    private static void SameBytes(byte[] expected, byte[] actual)
    {
        var n = Math.Min(expected.Length, actual.Length);
        for (var i = 0; i < n; i++)
        {
            if (expected[i] != actual[i])
            {
                var from = Math.Max(0, i - 16);
                Assert.Fail($"first difference at byte {i} of {expected.Length}/{actual.Length}:\n" +
                    $"expected ...{Convert.ToHexString(expected, from, Math.Min(48, expected.Length - from))}\n" +
                    $"actual   ...{Convert.ToHexString(actual, from, Math.Min(48, actual.Length - from))}");
            }
        }
        // Reached only when the shared part is equal, so a failure here means that one side is
        // longer, for instance by its zero tail.
        Assert.Equal(expected.Length, actual.Length);
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Our_bytes_are_the_real_serializers_bytes(string name)
    {
        var graph = Make(name);
        SameBytes(Oracle.StoredBytes(graph), StorageText.ToBytes(graph));
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void The_real_serializer_reads_ours_and_writes_it_back_unchanged(string name)
    {
        // Starts from our bytes, so the real serializer must accept them and must also find in
        // them all it needs to write the same bytes again.
        var ours = StorageText.ToBytes(Make(name));
        var read = Oracle.Read(ours);
        SameBytes(ours, Oracle.StoredBytes(read));
    }

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void We_read_what_the_real_serializer_writes_and_store_it_unchanged(string name)
    {
        var real = Oracle.StoredBytes(Make(name));
        var text = Convert.ToBase64String(real);
        object read;
        // The registry test has to come first: "registry of two played profiles" also contains
        // "profile" and would otherwise go to the single-record decoder.
        if (name.StartsWith("registry", StringComparison.Ordinal))
        {
            Assert.True(StorageText.TryDecodeRegistry(text, out var list, out var problem), problem);
            read = list!;
        }
        else if (name.Contains("profile", StringComparison.Ordinal))
        {
            Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(text, out var u, out var problem), problem);
            read = u!;
        }
        else
        {
            Assert.True(StorageText.TryDecodeRecord<UserBattleDataBase>(text, out var b, out var problem), problem);
            read = b!;
        }
        // Compared with the real bytes and not with the graph, so a member lost or changed in
        // reading shows up as a difference.
        SameBytes(real, StorageText.ToBytes(read));
    }
}
