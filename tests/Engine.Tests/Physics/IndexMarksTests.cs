using Sinkhole.Engine.Physics;

namespace Sinkhole.Engine.Tests.Physics;

public class IndexMarksTests
{
    /// <summary>
    /// Each step is "m N" (mark place N), "u N" (unmark it) or "f L T" (place T's item left and the last, at L,
    /// fills it); the drained places are what is left marked, in rising order.
    /// </summary>
    [Theory]
    [InlineData("m 5;m 1;m 130;m 64;m 1", "1,5,64,130")]      // touched in any order, each once
    [InlineData("m 3;u 3;u 3;u 900", "")]                        // unmarking twice or far out changes nothing
    [InlineData("m 0;m 9;f 9 0", "0")]                           // the last one's mark moves into the gap
    [InlineData("m 9;f 9 0", "0")]                               // the gap's own item was not marked
    [InlineData("m 0;f 9 0", "")]                                // the one that left was marked, the last was not
    [InlineData("m 2;m 9;f 9 9", "2")]                           // the last one itself left: its mark goes with it
    [InlineData("m 63;m 64;f 64 63", "63")]                      // across a word boundary
    public void Drain_GivesTheMarkedPlacesInRisingOrder_AndClearsThem(string steps, string expected)
    {
        var marks = new IndexMarks();
        foreach (var step in steps.Split(';'))
        {
            var parts = step.Split(' ');
            int a = int.Parse(parts[1]);
            switch (parts[0])
            {
                case "m": marks.Mark(a); break;
                case "u": marks.Unmark(a); break;
                case "f": marks.FillFromLast(a, int.Parse(parts[2])); break;
            }
        }
        var items = Enumerable.Range(0, 200).ToList();
        var drained = new List<int>();
        marks.Drain(items, drained);
        Assert.Equal(expected, string.Join(",", drained));
        Assert.Equal(0, marks.count);
        marks.Drain(items, drained);
        Assert.Equal(expected, string.Join(",", drained)); // nothing left after a drain
    }

    [Fact]
    public void Room_MadeAhead_IsNotOutgrownByMarksBelowIt()
    {
        var marks = new IndexMarks();
        marks.EnsureCapacity(1000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i += 7) marks.Mark(i);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(143, marks.count);
    }
}
