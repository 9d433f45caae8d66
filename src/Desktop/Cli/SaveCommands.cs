using Vexaldin.Engine.Device;
using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;

namespace Vexaldin.Desktop.Cli;

/// <summary>
/// --export-save, --import-save, --list-kept and --restore-kept. Each exits 0, or 2 with one line on stderr that
/// shows only printable text (a refused file's contents can reach the message), shortened.
/// </summary>
internal static class SaveCommands
{
    /// <summary>A message line is cut here; a type name in a hostile file can be long.</summary>
    private const int MaxLine = 300;

    public static int Run(Options options, PreferenceStore prefs, string dataDir)
    {
        if (options.ExportSave)
        {
            try
            {
                Console.Out.WriteLine(SaveTransfer.Export(prefs));
                return 0;
            }
            catch (SaveTransferException e)
            {
                return Fail($"cannot export: {e.Message}");
            }
        }
        if (options.ListKept)
        {
            var kept = KeptSaves.List(prefs, dataDir);
            if (kept.Count == 0)
            {
                Console.Error.WriteLine("vexaldin: nothing is kept aside");
            }
            foreach (var v in kept)
            {
                Console.Out.WriteLine(PrintableText.OneLine(KeptSaves.Describe(v), MaxLine));
            }
            return 0;
        }
        if (options.RestoreKept is { } key)
        {
            var restored = KeptSaves.Restore(prefs, dataDir, key);
            return restored.Ok ? Done(restored.Message) : Fail($"cannot restore {key}: {restored.Message}");
        }
        var path = options.ImportSave!;
        var result = SaveTransfer.ImportFile(prefs, path);
        return result.Ok ? Done(result.Message) : Fail($"cannot import {path}: {result.Message}");
    }

    private static int Done(string message)
    {
        Console.Error.WriteLine(PrintableText.OneLine($"vexaldin: {message}", MaxLine));
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(PrintableText.OneLine($"vexaldin: {message}", MaxLine));
        return 2;
    }
}
