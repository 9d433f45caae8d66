using System.Reflection;
using Vexaldin.Game.Core;
using Xunit.Sdk;

[assembly: Vexaldin.Game.Tests.ForgetStorageMessages]

namespace Vexaldin.Game.Tests;

/// <summary>
/// Every test ends with no message about the saved game left waiting. The queue lives as long as the process (the
/// game has one run per process), and a message a test queued without running a frame (a record loaded unreadable)
/// would otherwise open a popup over the first frames of the next test that starts a game, taking its clicks and
/// keys. The test classes run in a new order each time, so which test met such a popup changed from run to run.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ForgetStorageMessagesAttribute : BeforeAfterTestAttribute
{
    // not before: that runs after the test class's constructor, which may have queued what the test looks at
    public override void After(MethodInfo methodUnderTest) => StorageProblems.Reset();
}
