using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Services;

/// <summary>
/// Requests run off the main thread one after another, in the order the game asked for them (the scores a screen
/// posts are written before the screen reads the boards), each under a deadline so that one that never ends cannot
/// hold every later one; each completion comes on the main thread. Asked for from the main thread only.
/// </summary>
internal sealed class OrderedRequests(MainThreadQueue queue)
{
    private Task tail = Task.CompletedTask;

    public void Run<T>(TimeSpan deadline, Func<CancellationToken, Task<StorageResult<T>>> work, Action<StorageResult<T>> done)
    {
        var previous = tail;
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        tail = finished.Task;
        queue.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            using var limit = new CancellationTokenSource(deadline);
            try
            {
                return await work(limit.Token).ConfigureAwait(false);
            }
            finally
            {
                finished.SetResult();
            }
        }, done, e => StorageResult<T>.Fail(StorageOutcome.Failed, Device.PrintableText.OneLine(e.Message, 200)));
    }
}
