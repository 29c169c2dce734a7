/*
 * Checks that a LogCapture records the messages logged on its own flow of execution, and no
 * others. The capture follows that flow through awaits and tasks, so parallel tests can log at the
 * same time without seeing each other's messages. Captures can be nested: a message reaches the
 * inner and the outer ones, until each is disposed. The recorded messages stay readable after
 * disposal.
 */
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Tests.Diagnostics;

public class LogCaptureTests
{
    [Fact]
    public void Capture_records_level_text_and_time()
    {
        using var capture = new LogCapture();
        DateTimeOffset before = DateTimeOffset.Now;

        Log.Info("capture-basic: hello");
        Log.Error("capture-basic: broken", new InvalidOperationException("no fuel"));

        DateTimeOffset after = DateTimeOffset.Now;
        Assert.Collection(capture.Messages,
            info =>
            {
                Assert.Equal(LogLevel.Info, info.Level);
                Assert.Equal("capture-basic: hello", info.Text);
                Assert.InRange(info.Time, before, after);
            },
            error =>
            {
                Assert.Equal(LogLevel.Error, error.Level);
                // A logged exception is folded into the text as its type name and message, which
                // is why searching for "no fuel" finds the error below.
                Assert.Equal("capture-basic: broken (InvalidOperationException: no fuel)", error.Text);
            });
        Assert.True(capture.Contains(LogLevel.Error, "no fuel"));
        Assert.False(capture.Contains(LogLevel.Info, "no fuel"));
        Assert.Equal(1, capture.Count(LogLevel.Info));
    }

    [Fact]
    public async Task Capture_follows_its_flow_into_tasks_and_sees_instance_loggers()
    {
        using var capture = new LogCapture();
        var logger = new Logger();

        await Task.Run(() => logger.Info("capture-flow: from a task"));
        // Yield forces a real suspension, so the next message is logged from a continuation rather
        // than straight on.
        await Task.Yield();
        Log.Info("capture-flow: after an await");

        Assert.True(capture.Contains("capture-flow: from a task"));
        Assert.True(capture.Contains("capture-flow: after an await"));
    }

    [Fact]
    public async Task Captures_on_parallel_flows_see_only_their_own_messages()
    {
        using var barrier = new Barrier(2);

        async Task<IReadOnlyList<LogMessage>> RunFlow(string name)
        {
            await Task.Yield();
            using var capture = new LogCapture();
            // Both flows wait here until both captures are open; the second wait keeps either from
            // closing before both have logged. The 200 messages of each flow are therefore written
            // while both captures are active.
            barrier.SignalAndWait();
            for (int i = 0; i < 200; i++) Log.Info($"{name} {i}");
            barrier.SignalAndWait();
            return capture.Messages;
        }

        IReadOnlyList<LogMessage>[] results = await Task.WhenAll(
            Task.Run(() => RunFlow("flow-a")),
            Task.Run(() => RunFlow("flow-b")));

        Assert.Equal(200, results[0].Count);
        Assert.Equal(200, results[1].Count);
        Assert.All(results[0], message => Assert.StartsWith("flow-a ", message.Text));
        Assert.All(results[1], message => Assert.StartsWith("flow-b ", message.Text));
    }

    [Fact]
    public void Capture_does_not_see_work_that_left_its_flow()
    {
        using var capture = new LogCapture();
        using var done = new ManualResetEventSlim();

        // Unlike Task.Run, this call does not pass the execution context on, so the work item runs
        // without the capture.
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            Log.Info("capture-unflowed: elsewhere");
            done.Set();
        }, null);
        // Without the wait, the check could pass merely because the message had not been logged
        // yet.
        done.Wait();

        Assert.False(capture.Contains("capture-unflowed"));
    }

    [Fact]
    public void Nested_captures_both_record_and_stop_when_disposed()
    {
        // No using here, because the test disposes each capture at a chosen point between
        // messages.
        var outer = new LogCapture();
        var inner = new LogCapture();

        Log.Info("nested: both");
        inner.Dispose();
        Log.Info("nested: outer only");
        outer.Dispose();
        Log.Info("nested: nobody");

        Assert.Equal(["nested: both"], inner.Messages.Select(m => m.Text));
        Assert.Equal(["nested: both", "nested: outer only"], outer.Messages.Select(m => m.Text));
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Captures_disposed_out_of_order_hand_back_to_the_right_one()
    {
        using var root = new LogCapture();
        var outer = new LogCapture();
        var inner = new LogCapture();

        // The outer capture goes first, while the inner one is still current. The next message
        // must skip it and still reach root, and disposing the inner one must then hand back to
        // root, not to the closed outer capture.
        outer.Dispose();
        Log.Info("out-of-order: inner and root");
        inner.Dispose();
        Log.Info("out-of-order: root only");

        Assert.Empty(outer.Messages);
        Assert.Equal(["out-of-order: inner and root"], inner.Messages.Select(m => m.Text));
        Assert.Equal(2, root.Messages.Count);
    }

    [Fact]
    public void Clear_forgets_what_was_recorded()
    {
        using var capture = new LogCapture();
        Log.Info("clear: old");

        // Clearing empties the list but leaves the capture active, so the next message is
        // recorded.
        capture.Clear();
        Log.Info("clear: new");

        Assert.Equal(["clear: new"], capture.Messages.Select(m => m.Text));
    }
}
