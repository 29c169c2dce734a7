/*
 * Tests Logger through two small sinks: ListSink keeps what it receives and ThrowingSink throws on
 * a write. The tests send messages through the logger and then read ListSink back, so a lost or
 * repeated line shows up as a wrong count. One more test checks the text form of LogMessage
 * without a logger.
 */
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Tests.Diagnostics;

public class LoggerTests
{
    private sealed class ListSink : ILogSink
    {
        /// <summary>
        /// Needed because the parallel test writes from several threads and List.Add is not
        /// thread-safe; an unguarded list could lose entries.
        /// </summary>
        private readonly Lock _gate = new();
        public List<LogMessage> Messages { get; } = [];

        public void Write(in LogMessage message)
        {
            lock (_gate) Messages.Add(message);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogMessage message) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        var survivor = new ListSink();
        var logger = new Logger(new ThrowingSink(), survivor);

        logger.Error("still heard");

        Assert.Equal("still heard", Assert.Single(survivor.Messages).Text);
    }

    [Fact]
    public void Sinks_can_be_added_and_removed()
    {
        var sink = new ListSink();
        var logger = new Logger();

        logger.AddSink(sink);
        // The second add of the same sink must have no effect: "one" arrives once, and a single
        // removal leaves Sinks empty.
        logger.AddSink(sink);
        logger.Info("one");
        Assert.True(logger.RemoveSink(sink));
        Assert.False(logger.RemoveSink(sink));
        logger.Info("two");

        Assert.Equal("one", Assert.Single(sink.Messages).Text);
        Assert.Empty(logger.Sinks);
    }

    [Fact]
    public void Many_threads_can_log_while_sinks_change()
    {
        var steady = new ListSink();
        var logger = new Logger(steady);

        Parallel.For(0, 2000, i =>
        {
            // Changes the sink list in 20 of the 2000 iterations, while other threads may be in
            // the middle of logging.
            if (i % 100 == 0)
            {
                var transient = new ListSink();
                logger.AddSink(transient);
                logger.RemoveSink(transient);
            }

            logger.Info($"line {i}");
        });

        Assert.Equal(2000, steady.Messages.Count);
    }

    [Fact]
    public void Message_line_carries_time_level_and_text()
    {
        var message = new LogMessage(LogLevel.Error, "it broke", new DateTimeOffset(2026, 5, 1, 14, 3, 7, 250, TimeSpan.Zero));

        Assert.Equal("2026-05-01 14:03:07.250 ERROR it broke", message.ToString());
    }
}
