/*
 * Starts scanning by itself in Start and repeats once per frame, with no end of its own. Each scan
 * goes through ShrinkRules.Scan, which hands every new prop that doesn't fit to ShrinkObject.
 * Mouth radius and scale come from this object, not from a LayerManager.
 */
using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.PowerUps;

/// <summary>A shrink field placed in a level: from its first frame on, shrinks every prop around it that is too large for its mouth.</summary>
public sealed class TestShrink : Behaviour
{
    public float shrinkRadius = 1f;
    public float shrinkDuration = 0.5f;
    public float baseMouthRadius = 1f;
    /// <summary>
    /// Never emptied here, so a prop is shrunk by this field at most once.
    /// </summary>
    public List<EatableObject> shrinkingObjects = new();
    public bool isShrinkActive;
    public string attractTag = "Default";
    public string notAttractTag = "InHole0";

    protected override void Start() => startShrinkEffect(5.1f);

    public void startShrinkEffect(float timer)
    {
        if (isShrinkActive) return;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        isShrinkActive = true;
        if (AudioManager.instance != null) AudioManager.instance.shrinkPickLoop?.Play();
        while (true)
        {
            CheckShrinkArea();
            yield return null;
        }
    }

    public void CheckShrinkArea()
        => ShrinkRules.Scan(transform.position, shrinkRadius, baseMouthRadius, transform, shrinkingObjects, ShrinkObject);

    public void ShrinkObject(EatableObject eatable)
    {
        eatable.EnablePhysics();
        float r = GetLargestColliderRadius(eatable.sceneObject);
        // Mouth radius 1 at scale 1 against a prop radius of 4 gives 0.25, the full mouth size
        // with no margin. The bounds stop growth and a scale of zero.
        float s = r <= 0f ? 1f : Math.Clamp(baseMouthRadius * transform.lossyScale.X / r, 0.001f, 1f);
        ShrinkRules.Animate(eatable, s, shrinkDuration);
    }

    public static float GetLargestColliderRadius(SceneObject obj) => ShrinkRules.LargestRadius(obj);
}
