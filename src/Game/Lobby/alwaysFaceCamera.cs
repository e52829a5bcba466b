using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>A billboard: after every frame's movement it turns to look at the camera (the main one unless set).</summary>
public sealed class alwaysFaceCamera : Behaviour
{
    public Camera? cam;

    protected override void Start() => cam ??= Camera.main;

    protected override void LateUpdate()
    {
        if (cam != null && cam.sceneObject.activeInHierarchy) transform.LookAt(cam.transform);
        else cam = Camera.main; // the camera went away (the hole-skin screen swaps it): follow the current one
    }
}
