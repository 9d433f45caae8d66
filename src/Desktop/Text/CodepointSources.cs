using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Vexaldin.Desktop.Text;

/// <summary>
/// The codepoints the atlas starts with: printable ASCII, the Latin-1 and general punctuation, CJK punctuation,
/// every character of the game's embedded JSON content (the localization table) and of its string literals.
/// A full Hangul atlas would cost ~90 MB, so only what the game can show is rasterised up front.
/// </summary>
public static class CodepointSources
{
    public static SortedSet<int> Basic()
    {
        var set = new SortedSet<int>();
        AddRange(set, 0x20, 0x7E);
        AddRange(set, 0xA0, 0xBF);
        set.Add(0xD7); // ×
        set.Add(0xF7); // ÷
        AddRange(set, 0x2010, 0x2027);
        AddRange(set, 0x2030, 0x203B);
        set.Add(0x20A9); // ₩
        AddRange(set, 0x2190, 0x2193); // arrows
        AddRange(set, 0x2460, 0x2473); // circled numbers
        AddRange(set, 0x25A0, 0x25CF); // squares, triangles, circles
        AddRange(set, 0x2605, 0x2606); // stars
        AddRange(set, 0x3000, 0x301F);
        set.Add(0x30FB); // ・
        set.Add(0x30FC); // ー
        AddRange(set, 0xFF01, 0xFF5E);
        return set;
    }

    /// <summary>Every codepoint of the assembly's embedded .json resources and of its user-string heap.</summary>
    public static SortedSet<int> FromAssembly(Assembly assembly)
    {
        // gathered in a hash set (the texts run to hundreds of thousands of characters), sorted once at the end
        var set = new HashSet<int>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream is null)
            {
                continue;
            }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            AddText(set, reader.ReadToEnd());
        }
        foreach (var s in UserStrings(assembly.Location))
        {
            AddText(set, s);
        }
        return new SortedSet<int>(set);
    }

    /// <summary>Every codepoint of the text files matching <paramref name="pattern"/> in a folder (none when it is missing).</summary>
    public static SortedSet<int> FromFiles(string folder, string pattern)
    {
        var set = new HashSet<int>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, pattern))
            {
                AddText(set, File.ReadAllText(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // their glyphs are added as they are first drawn
        }
        return new SortedSet<int>(set);
    }

    /// <summary>The string literals of a compiled assembly (its #US heap).</summary>
    public static IEnumerable<string> UserStrings(string assemblyPath)
    {
        if (string.IsNullOrEmpty(assemblyPath) || !File.Exists(assemblyPath))
        {
            yield break;
        }
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        if (!pe.HasMetadata)
        {
            yield break;
        }
        var md = pe.GetMetadataReader();
        var handle = MetadataTokens.UserStringHandle(1);
        var heapSize = md.GetHeapSize(HeapIndex.UserString);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < heapSize)
        {
            yield return md.GetUserString(handle);
            handle = md.GetNextHandle(handle);
        }
    }

    public static void AddText(ISet<int> set, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                continue;
            }
            else
            {
                cp = text[i];
            }
            if (cp >= 0x20 && !char.IsControl((char)Math.Min(cp, 0xFFFF)) || cp >= 0x10000)
            {
                set.Add(cp);
            }
        }
    }

    public static void AddRange(ISet<int> set, int from, int to)
    {
        for (var c = from; c <= to; c++)
        {
            set.Add(c);
        }
    }
}
