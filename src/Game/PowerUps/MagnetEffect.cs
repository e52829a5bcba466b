using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The player's magnet: for a while, drags every prop around the hole that would fit a mouth 1.4 times
/// the base mouth straight to the hole's centre, where it is handed to physics to fall in.
/// </summary>
public sealed class MagnetEffect : Behaviour
{
    public ParticleBurst? magnetEffect;
    public LayerManager? layer;
    public float magnetRadius = 1f;
    public float pullSpeed = 5f;
    public List<EatableObject> attractedObjects = new();
    public bool isMagnetActive;
    public Collider? currentCenterObject;

    public void startMagnetEffect(float timer)
    {
        if (isMagnetActive) return;
        StartCoroutine(startMag(timer));
    }

    private IEnumerator startMag(float timer)
    {
        isMagnetActive = true;
        if (magnetEffect != null && !magnetEffect.isPlaying) magnetEffect.Play();
        float elapsed = 0f;
        var loop = AudioManager.instance != null ? AudioManager.instance.magnetPickLoop : null;
        loop?.Play();
        while (elapsed < timer)
        {
            var hud = GameplayUiManager.instance;
            if (hud != null && hud.isGamePaused)
            {
                loop?.Pause();
                yield return Wait.Until(() => GameplayUiManager.instance == null || !GameplayUiManager.instance.isGamePaused);
                loop?.Play();
            }
            CheckMagnetArea();
            PullObjectsTowardCenter();
            elapsed += Time.fixedDeltaTime;
            yield return Wait.FixedStep;
        }
        loop?.Stop();
        if (magnetEffect != null && magnetEffect.isPlaying) magnetEffect.Stop();
        isMagnetActive = false;
        attractedObjects.Clear();
        Log.Info("Magnet effect stopped.");
    }

    public void CheckMagnetArea()
    {
        if (layer == null || layer.player == null) return;
        // Measured at the mouth's own scale: the hole's root is larger than its opening, so its scale
        // would let the magnet catch props far too big to fall in.
        var mouth = layer.transform;
        foreach (var c in Physics.OverlapSphere(transform.position, magnetRadius))
        {
            if (!CanBeEaten.CanBeEatens(c, layer.baseMouthRadius * 1.4f, mouth)) continue;
            var eat = c.GetComponent<EatableObject>();
            if (eat != null && !attractedObjects.Contains(eat)) attractedObjects.Add(eat);
        }
    }

    public void PullObjectsTowardCenter()
    {
        var center = transform.position;
        foreach (var eat in attractedObjects)
        {
            if (eat == null) continue;
            var d = center - eat.transform.position;
            float len = d.Length();
            var dir = len > 0.00001f ? d / len : Vector3.Zero;
            eat.transform.position += dir * pullSpeed * Time.fixedDeltaTime;
            if (Vector3.Distance(eat.transform.position, center) < 0.1f)
            {
                eat.EnablePhysics();
                var col = eat.GetComponent<Collider>();
                if (col != null) OnObjectAtCenter(col);
            }
        }
    }

    public void OnObjectAtCenter(Collider centerObject) => Log.Info("Object " + centerObject.name + " reached the center.");
}
