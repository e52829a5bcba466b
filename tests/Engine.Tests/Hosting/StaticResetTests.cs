using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Hosting;

public class StaticResetTests
{
    [Fact]
    public void Engine_KeepsNoProcessWideStateThatAHostStartClears()
    {
        // Engine test classes run in parallel, each with its own host on its own thread; a resettable static in the
        // engine would let one test's host start clear what another is using. Per-run state belongs on the world.
        var fields = StaticReset.FieldsOf(typeof(World).Assembly);
        Assert.True(fields.Count == 0, "process-wide fields in the engine: " + string.Join(", ", fields.Select(f => f.DeclaringType!.Name + "." + f.Name)));
    }
}
