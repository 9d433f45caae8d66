using System.Buffers;

namespace Vexaldin.Game.Core;

/// <summary>
/// The stored form of a record or of the whole registry: the binary object message as the platform's
/// serializer wrote it into an in-memory stream, the stream's whole buffer (zero tail included), in standard
/// Base64.
/// </summary>
public static class StorageText
{
    /// <summary>
    /// Longer texts are refused unread. The largest real record, a stage progress with all 10,000 stages
    /// cleared, is about 90,000 characters; the registry of a long session a few times that.
    /// </summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>
    /// Longer registry texts (the cloud and export payload) are refused unread. A payload of this game holds each
    /// record once; older versions sent every record loaded since their start, and a late-game one of those
    /// passes 1 MiB after about ten scene reloads, so payloads are read up to what the cloud's files can carry:
    /// they hold the payload in Base64 once more, in at most 8 MiB, so a little under 6 MiB of it.
    /// </summary>
    public const int MaxRegistryTextLength = (6 << 20) - (64 << 10);

    /// <summary>The storage text of one record.</summary>
    public static string Encode(UserDataBase record) => EncodeGraph(record);

    /// <summary>
    /// The bytes whose Base64 is the storage text of one record, in the encoder's own buffer: good until the next
    /// encoding, so the caller copies them at once (a save does, without making the text).
    /// </summary>
    public static ReadOnlySpan<byte> EncodeBytes(UserDataBase record) => NrbfWriter.Shared.Write(record, out _);

    /// <summary>The storage text of the registry list itself (the cloud and export payload).</summary>
    public static string EncodeRegistry(List<UserDataBase> registry) => EncodeGraph(registry);

    private static string EncodeGraph(object graph) => Convert.ToBase64String(NrbfWriter.Shared.Write(graph, out _));

    /// <summary>The stored bytes (message and zero tail) of a record or of the registry list.</summary>
    internal static byte[] ToBytes(object graph) => NrbfWriter.Shared.Write(graph, out _).ToArray();

    /// <summary>Reads a record of class <typeparamref name="T"/>; false with the reason when the text is not one.</summary>
    public static bool TryDecodeRecord<T>(string text, out T? record, out string problem) where T : UserDataBase
    {
        record = null;
        if (!TryBase64(text, out var bytes, out problem))
        {
            return false;
        }
        try
        {
            record = (T)NrbfReader.ReadRecord(bytes, typeof(T).Name);
            return true;
        }
        catch (StoredDataException e)
        {
            problem = e.Message;
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes.Array!);
        }
    }

    /// <summary>Reads a registry list; false with the reason when the text is not one.</summary>
    public static bool TryDecodeRegistry(string text, out List<UserDataBase>? registry, out string problem)
    {
        registry = null;
        if (!TryBase64(text, out var bytes, out problem, MaxRegistryTextLength))
        {
            return false;
        }
        try
        {
            registry = NrbfReader.ReadRegistry(bytes);
            return true;
        }
        catch (StoredDataException e)
        {
            problem = e.Message;
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes.Array!);
        }
    }

    /// <summary>The bytes of a Base64 text in a buffer of the shared pool, which the caller gives back.</summary>
    internal static bool TryBase64(string text, out ArraySegment<byte> bytes, out string problem, int maxLength = MaxTextLength)
    {
        bytes = default;
        problem = "";
        if (text.Length == 0)
        {
            problem = "the text is empty";
            return false;
        }
        if (text.Length > maxLength)
        {
            problem = $"the text is {text.Length} characters long, more than a saved game can be ({maxLength})";
            return false;
        }
        // a pooled buffer: the records read from it copy what they keep
        var buffer = ArrayPool<byte>.Shared.Rent(text.Length / 4 * 3 + 3);
        if (!Convert.TryFromBase64String(text, buffer, out var n))
        {
            ArrayPool<byte>.Shared.Return(buffer);
            problem = "the text is not Base64";
            return false;
        }
        bytes = new ArraySegment<byte>(buffer, 0, n);
        return true;
    }
}
