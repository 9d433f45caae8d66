using System.Text.RegularExpressions;

namespace Vexaldin.Game.Tests;

/// <summary>
/// The game's folders stand in layers: a folder imports the namespaces of its own layer and those below, never
/// one above, so no two folders lean on each other (but the records and their storage, which share the bottom
/// layer: the stored types live in the global namespace). A global import of a game namespace would hide every
/// such lean, so there is none.
/// </summary>
public sealed class FolderLayerTests
{
    /// <summary>From the bottom up; the folders of one entry share a layer.</summary>
    private static readonly string[][] Layers =
    [
        ["core", "records"],
        ["rules"],
        ["presentation"],
        ["battle"],
        ["content"],
        ["screens"],
        ["services"],
        ["devtools"],
        [""],
    ];

    private static readonly Regex NamespaceLine = new(@"^namespace\s+(Vexaldin\.Game[\w.]*)\s*;", RegexOptions.Multiline);

    private static readonly Regex UsingLine = new(@"^(global\s+)?using\s+(Vexaldin\.Game[\w.]*)\s*;", RegexOptions.Multiline);

    /// <summary>A name written out in full in code (<c>Vexaldin.Game.Content.Bestiary.MapCount</c>) leans as an import does.</summary>
    private static readonly Regex QualifiedName = new(@"^(?!\s*(global\s+)?(using|namespace)\b).*?(?<![""\w.])(Vexaldin\.Game(\.[A-Z]\w*)+)", RegexOptions.Multiline);

    [Fact]
    public void NoFolderImportsAFolderAboveIt()
    {
        var root = Path.Combine(RepoRoot(), "src", "Game");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Folder: FolderOf(root, f), Text: File.ReadAllText(f), Name: Path.GetRelativePath(root, f)))
            .ToList();
        var folderOf = new Dictionary<string, string>();
        foreach (var f in files)
        {
            if (NamespaceLine.Match(f.Text) is { Success: true } m)
            {
                folderOf.TryAdd(m.Groups[1].Value, f.Folder);
            }
        }
        var wrong = new List<string>();
        foreach (var f in files)
        {
            foreach (Match u in UsingLine.Matches(f.Text))
            {
                var ns = u.Groups[2].Value;
                if (u.Groups[1].Success)
                {
                    wrong.Add($"{f.Name} imports {ns} everywhere");
                }
                else if (folderOf.TryGetValue(ns, out var used) && Layer(used) > Layer(f.Folder))
                {
                    wrong.Add($"{f.Name} imports {ns}");
                }
            }
            foreach (Match q in QualifiedName.Matches(f.Text))
            {
                // the longest part of the name that is a namespace of the game
                var name = q.Groups[3].Value;
                while (!folderOf.ContainsKey(name) && name.LastIndexOf('.') is var dot and > 0)
                {
                    name = name[..dot];
                }
                if (folderOf.TryGetValue(name, out var used) && Layer(used) > Layer(f.Folder))
                {
                    wrong.Add($"{f.Name} names {q.Groups[3].Value}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>Every folder of the game has its layer, so a new one is placed on purpose.</summary>
    [Fact]
    public void EveryFolderHasALayer()
    {
        var root = Path.Combine(RepoRoot(), "src", "Game");
        var folders = Directory.EnumerateDirectories(root).Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj" or "legal") && Directory.EnumerateFiles(Path.Combine(root, d!), "*.cs", SearchOption.AllDirectories).Any());
        Assert.All(folders, d => Assert.True(Layer(d!) >= 0, d + " has no layer"));
    }

    private static int Layer(string folder) => Array.FindIndex(Layers, l => l.Contains(folder));

    private static string FolderOf(string root, string file)
    {
        var rel = Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar);
        return rel.Length > 1 ? rel[0] : "";
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vexaldin.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
