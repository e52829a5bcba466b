using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Lobby;

/// <summary>One skin of a hole model: while active, the model's opening wears the skin's rim.</summary>
public sealed class HoleSkinLook : Behaviour
{
    public HoleCutout? opening;
    public PlayerProfile? skin;

    protected override void OnEnable()
    {
        if (opening == null || skin == null) return;
        opening.rimMaterial = SkinLooks.RimMaterial(skin);
        opening.rimWidth = SkinLooks.RimWidth;
    }
}
