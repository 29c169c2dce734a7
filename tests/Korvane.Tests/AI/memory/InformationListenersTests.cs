using System.Text;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;

namespace Korvane.Tests.AI;

/// <summary>A memory's listeners are called as a multicast event's subscribers would be, changes during a delivery included.</summary>
public class InformationListenersTests
{
    // A script of subscriptions run twice, on the listeners and on a plain multicast delegate; both must call the
    // same handlers in the same order. "+a" subscribes handler a, "-a" takes it away, "!" delivers, and "a>+c" /
    // "a>-c" make handler a subscribe or take away c the next time it is called (during that delivery).
    [Theory]
    [InlineData("+a +b +c ! -b !")]
    [InlineData("+a +b +a ! -a ! -a ! -a !")]
    [InlineData("-a +a -b ! -a !")]
    [InlineData("+a +b +c a>-c ! !")]
    [InlineData("+a +b a>+c ! ! !")]
    [InlineData("+a +b +c b>-a ! !")]
    [InlineData("+a +b b>-b b>+b ! !")]
    [InlineData("+a +b +c +d +e +a +b +c +d +e -c -a ! c>+a +c ! -e -e -d !")]
    public void The_listeners_call_what_a_multicast_event_would(string script)
    {
        Assert.Equal(Run(script, multicast: true), Run(script, multicast: false));
    }

    [Fact]
    public void A_handler_that_throws_does_not_leave_later_subscriptions_out_of_step()
    {
        var listeners = new InformationListeners();
        var calls = new List<string>();
        void Throws(AIMemory s, InformationEventArgs e) => throw new InvalidOperationException("broken handler");
        void Counts(AIMemory s, InformationEventArgs e) => calls.Add("counted");
        var (sender, args) = Broadcast();
        listeners.Add(Throws);
        Assert.Throws<InvalidOperationException>(() => listeners.Invoke(sender, args));

        listeners.Remove(Throws);
        listeners.Add(Counts);
        listeners.Invoke(sender, args);
        Assert.Equal(["counted"], calls);
        Assert.Equal(1, listeners.Count);
    }

    private static (AIMemory Sender, InformationEventArgs Args) Broadcast() =>
        (new TestMemory(new ManualAgentClock(time: 0f)), new InformationEventArgs(new List<Korvane.AIMessages.AIMessage>()));

    private static string Run(string script, bool multicast)
    {
        var log = new StringBuilder();
        var (sender, args) = Broadcast();
        var listeners = new InformationListeners();
        InformationEventHandler? plain = null;
        var handlers = new Dictionary<char, InformationEventHandler>();
        var sideActions = new Dictionary<char, string>();

        void Apply(string action)
        {
            var handler = handlers[action[1]];
            if (action[0] == '+')
            {
                if (multicast) plain += handler;
                else listeners.Add(handler);
            }
            else
            {
                if (multicast) plain -= handler;
                else listeners.Remove(handler);
            }
        }

        foreach (char name in "abcde")
        {
            handlers[name] = (_, _) =>
            {
                log.Append(name);
                if (sideActions.Remove(name, out var action)) Apply(action);
            };
        }

        foreach (var step in script.Split(' '))
        {
            if (step == "!")
            {
                if (multicast) plain?.Invoke(sender, args);
                else listeners.Invoke(sender, args);
                log.Append('|');
            }
            else if (step.Length == 4 && step[1] == '>') sideActions[step[0]] = step[2..];
            else Apply(step);
        }

        return log.ToString();
    }
}
