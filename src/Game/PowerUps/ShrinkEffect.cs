/*
 * Runs a timed shrink around the object this sits on. startShrinkEffect starts one coroutine,
 * which scans on each fixed step through ShrinkRules.Scan; that calls back ShrinkObject for each
 * prop the mouth can't take. Particles and the looping sound last as long as the run.
 */
using System.Collections;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>For a while, shrinks every prop around a hole that is too large for its mouth, to 90% of what the mouth takes.</summary>
public sealed class ShrinkEffect : Behaviour
{
    public ParticleBurst? shrinkEffect;
    public LayerManager? layer;
    public float shrinkRadius = 1f;
    public float shrinkDuration = 0.5f;
    /// <summary>
    /// Props already handled in this run; Scan skips them, so a prop is not scaled again while its
    /// tween is still going.
    /// </summary>
    public List<EatableObject> shrinkingObjects = new();
    public bool isShrinkActive;
    public string attractTag = "Default";
    public string notAttractTag = "InHole0";

    public void startShrinkEffect(float timer)
    {
        // A call during a run is dropped, so its time is not added to the running one.
        if (isShrinkActive) return;
        StartCoroutine(Run(timer));
    }

    private IEnumerator Run(float timer)
    {
        isShrinkActive = true;
        Log.Info("This Function Is To Perform The ShrinkFunction");
        if (shrinkEffect != null && !shrinkEffect.isPlaying) shrinkEffect.Play();
        float elapsed = 0f;
        var loop = AudioManager.instance != null ? AudioManager.instance.shrinkPickLoop : null;
        loop?.Play();
        while (elapsed < timer)
        {
            CheckShrinkArea();
            // Time counts in fixed steps and stands still while the coroutine waits out a pause,
            // so a pause does not use up the effect.
            elapsed += Time.fixedDeltaTime;
            var hud = GameplayUiManager.instance;
            if (hud != null && hud.isGamePaused)
            {
                loop?.Pause();
                yield return Wait.Until(() => GameplayUiManager.instance == null || !GameplayUiManager.instance.isGamePaused);
                loop?.Play();
            }
            yield return Wait.FixedStep;
        }
        loop?.Stop();
        if (shrinkEffect != null && shrinkEffect.isPlaying) shrinkEffect.Stop();
        isShrinkActive = false;
        // Emptying the list lets the next run shrink the same props again if they still don't fit.
        shrinkingObjects.Clear();
    }

    public void CheckShrinkArea()
    {
        if (layer == null) return;
        // Whether it fits is asked of the mouth itself, at the scale the shrink factor uses too.
        ShrinkRules.Scan(transform.position, shrinkRadius, layer.baseMouthRadius, layer.transform, shrinkingObjects, ShrinkObject);
    }

    public void ShrinkObject(EatableObject eatable)
    {
        eatable.EnablePhysics();
        float r = GetLargestColliderRadius(eatable.sceneObject);
        // With mouth radius 1, world scale 2 and prop radius 3 the factor is 1 * 0.9 * 2 / 3 =
        // 0.6. The upper bound keeps a prop from growing, and a zero radius skips the division.
        float s = r <= 0f ? 1f : Math.Clamp(layer!.baseMouthRadius * 0.9f * layer.transform.lossyScale.X / r, 0.1f, 1f);
        ShrinkRules.Animate(eatable, s, shrinkDuration);
    }

    public static float GetLargestColliderRadius(SceneObject obj) => ShrinkRules.LargestRadius(obj);
}
