/*
 * Checks that the console sink sends each of two levels to its own stream and not to the other, by
 * swapping both console writers for string writers around two writes.
 */
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Tests.Diagnostics;

/// <summary>Redirects the process-wide console, so it runs alone.</summary>
[CollectionDefinition(nameof(ConsoleRedirection), DisableParallelization = true)]
public sealed class ConsoleRedirection;

[Collection(nameof(ConsoleRedirection))]
public class ConsoleLogSinkTests
{
    [Fact]
    public void Info_goes_to_standard_output_and_errors_to_standard_error()
    {
        TextWriter originalOut = Console.Out;
        TextWriter originalError = Console.Error;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        try
        {
            Console.SetOut(output);
            Console.SetError(errors);
            // The sink is created after the swap, so it cannot have picked up the real writers.
            var sink = new ConsoleLogSink();
            sink.Write(new LogMessage(LogLevel.Info, "console-sink: fine", DateTimeOffset.Now));
            sink.Write(new LogMessage(LogLevel.Error, "console-sink: broken", DateTimeOffset.Now));
        }
        finally
        {
            // The console outlives this test, so without this step later output would go to
            // disposed writers, even after a failure.
            Console.SetOut(originalOut);
            Console.SetError(originalError);
        }

        // INFO is padded to the width of ERROR, hence the two spaces.
        Assert.Contains("INFO  console-sink: fine", output.ToString());
        Assert.DoesNotContain("console-sink: broken", output.ToString());
        Assert.Contains("ERROR console-sink: broken", errors.ToString());
        Assert.DoesNotContain("console-sink: fine", errors.ToString());
    }
}
