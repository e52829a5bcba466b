using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

/// <summary>An event's call runs over the listeners it started with, whatever they change, and copies nothing when they don't.</summary>
[Collection(AllocationCounts.Name)]
public class UiEventTests
{
    [Theory]
    [InlineData("add", "a b | a b c")]      // added during the call: heard from the next call on
    [InlineData("remove-self", "a b | b")]  // still heard in the call that removed it
    [InlineData("remove-next", "a b | a")]
    [InlineData("clear", "a b |")]
    public void ListenersChangedDuringACall_TakeEffectFromTheNextCall(string change, string expected)
    {
        var ev = new UiEvent<int>();
        var heard = new List<string>();
        Action<int>? a = null;
        Action<int> b = _ => heard.Add("b");
        a = _ =>
        {
            heard.Add("a");
            switch (change)
            {
                case "add": ev.AddListener(_ => heard.Add("c")); break;
                case "remove-self": ev.RemoveListener(a!); break;
                case "remove-next": ev.RemoveListener(b); break;
                case "clear": ev.RemoveAllListeners(); break;
            }
        };
        ev.AddListener(a);
        ev.AddListener(b);

        ev.Invoke(1);
        heard.Add("|");
        ev.Invoke(2);

        Assert.Equal(expected, string.Join(" ", heard));
    }

    [Fact]
    public void CallingListenersThatChangeNothing_AllocatesNothing()
    {
        var ev = new UiEvent<float>();
        var plain = new UiEvent();
        float sum = 0f;
        int clicks = 0;
        ev.AddListener(v => sum += v);
        plain.AddListener(() => clicks++);
        ev.Invoke(1f);
        plain.Invoke();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            ev.Invoke(1f);
            plain.Invoke();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(11f, sum);
        Assert.Equal(11, clicks);
    }
}
