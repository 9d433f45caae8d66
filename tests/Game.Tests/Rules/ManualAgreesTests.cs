/*
 * Finds the repository's README by walking up from the test's output folder and checks its text
 * against GameDataBase.LastNormalStageNum(), so a stage table that grows without the README fails
 * here.
 */
using System.Globalization;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Rules;

/// <summary>What the README tells a player about the stages is what the stage tables and the stage select say.</summary>
public sealed class ManualAgreesTests
{
    private static string Readme()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the root, which ends the walk when no folder holds the solution
        // file.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vexaldin.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.True(dir is not null, "the source tree is not above the test's folder");
        return File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
    }

    [Fact]
    public void TheManualNamesTheLastNormalStageTheStageSelectCountsTo()
    {
        var readme = Readme();
        // Grouped with the invariant culture, so 1234 reads "1,234" whatever the machine's own
        // culture is.
        var last = GameDataBase.LastNormalStageNum().ToString("#,##0", CultureInfo.InvariantCulture);
        Assert.Contains($"{last} numbered stages", readme);
        Assert.Contains($"1 to {last}", readme);
        Assert.DoesNotContain("without end", readme);
        Assert.DoesNotContain("endless battle", readme);
    }
}
