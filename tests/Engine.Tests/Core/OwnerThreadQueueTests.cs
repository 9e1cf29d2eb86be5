using Vexa.Engine;

namespace Vexa.Tests.Core;

public sealed class OwnerThreadQueueTests
{
    [Fact]
    public void Work_from_another_thread_waits_and_runs_on_the_owner_in_order_before_the_owners_own()
    {
        var queue = new OwnerThreadQueue();
        int owner = Environment.CurrentManagedThreadId;
        var ran = new List<(string what, int thread)>();
        var worker = new Thread(() =>
        {
            Assert.True(queue.Defer(() => ran.Add(("first", Environment.CurrentManagedThreadId))));
            Assert.True(queue.Defer(() => ran.Add(("second", Environment.CurrentManagedThreadId))));
            // A worker cannot drain the queue: the work stays for the owner.
            queue.RunQueued();
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);

        // The owner's own call runs what waits first, then tells its caller to go on itself.
        Assert.False(queue.Defer(() => ran.Add(("never queued", 0))));
        ran.Add(("owner's", owner));
        Assert.Equal([("first", owner), ("second", owner), ("owner's", owner)], ran);
        queue.RunQueued();
        Assert.Equal(3, ran.Count);
    }
}
