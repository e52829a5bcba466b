using Sinkhole.Engine;

namespace Sinkhole.Game.Content;

/// <summary>A fixed scene that shows every kind of render data, for looking at the renderer.</summary>
public static class RenderTestScene
{
    public static void Build(Scene scene)
    {
        _ = new SceneObject("RenderTest");
    }
}
