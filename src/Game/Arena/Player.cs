using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The record of one hole, the player's or a rival's: name and floating label, level index, level bar
/// and size. Size is the x scale of the hole's root; it grows one table level at a time.
/// </summary>
public sealed class Player : Behaviour
{
    // The label keeps this world scale however large the hole grows.
    private const float LabelWorldScale = 0.01981555f;

    public bool isPlayer;
    public SceneObject? mainVisual;
    public ParticleBurst? onEatAiPart;
    public ParticleBurst? onplayerSCaleUp;
    public ParticleBurst? onplayerShieldeffect;
    public static event Action<bool>? OnPlayerGotEaten;
    public HoleBehaviour? controller;
    public PlayerEater? playerEater;
    public float scoreToSizeRatio;
    public float MaxSize = 10f;
    public float score;
    public string playerName = "";
    public SceneObject? canvas;
    public Text? levelText;
    public Slider? fillSlider;
    public Text? fillerText;
    public Text? playerText;
    public SceneObject? maxFillerObj;
    public int totalItemsEat;
    public int currentItemLevel;
    public int currentLevel;
    [ResetOnHostStart] public static int currentLevelSizeIncrease;
    public bool isGotEaten;
    public bool deay;

    private CoroutineHandle _grow;
    private GrowRoutine? _growRoutine;

    private static eatableData[] Table => GameManager.instance!.eatItemProfile.eatableDatas;

    protected override void Awake() => Log.Info("Player On Ho Gya hai ");

    protected override void Start()
    {
        // The grow's steps and its sound guard, made with the hole rather than at its first growth in play.
        _growBack ??= GrowBack;
        _keepLabelSize ??= KeepLabelSize;
        _clearGrowSoundGuard ??= ClearGrowSoundGuard;
        fillerText?.ReserveChars(LevelLabels.MaxCountLength);
        UpdatePlayerSize(true);
        updatePlayerLevelText();
        string? name = isPlayer ? MyGamePrefs.setInputFieldPlayerName : PlayersManager.GetAiName();
        SetPlayerName(name ?? "");
    }

    public void IncreaseScore(float amount, Player? _ai, EatableObject? eat)
    {
        score += amount;
        totalItemsEat += 1;
        if (eat != null)
        {
            currentItemLevel += eat.eatPoint;
            if (isPlayer && GameplayManager.instance != null) GameplayManager.instance.updateLevelExp(eat.levelPoint);
        }
        else if (_ai != null && !_ai.isPlayer && isPlayer && GameplayManager.instance != null)
        {
            GameplayManager.instance.updateLevelExp(50);
        }
        checkItemEat();
    }

    public void checkItemEat()
    {
        var d = Table;
        int l = currentLevel;
        if (currentItemLevel < d[l].levelsEat)
        {
            updatePlayerLevelText();
            return;
        }
        currentItemLevel = 0;
        currentLevel = Math.Min(l + 1, d.Length - 1);
        if (d[currentLevel].levelsEat < 1)
        {
            updatePlayerLevelText();
            if (levelText != null) levelText.text = "LV MAX";
            if (fillerText != null) fillerText.sceneObject.SetActive(false);
            if (maxFillerObj != null) maxFillerObj.SetActive(true);
            return;
        }
        UpdatePlayerSize(false);
        if (controller != null) controller.ResetBlacklist1();
        updatePlayerLevelText();
    }

    public void updatePlayerLevelText()
    {
        var d = Table;
        LevelLabels.Prepare(d);
        int need = d[currentLevel].levelsEat;
        if (fillerText != null)
        {
            // A size loan ending leaves more eaten than the lower step needs: that count is written, not made.
            if (LevelLabels.TryCount(currentLevel, currentItemLevel, need, out var count)) fillerText.text = count;
            else fillerText.SetText(LevelLabels.Format(stackalloc char[LevelLabels.MaxCountLength], currentItemLevel, need));
        }
        if (levelText != null) levelText.text = LevelLabels.Level(currentLevel);
        if (fillSlider != null)
        {
            fillSlider.minValue = 0f;
            fillSlider.maxValue = need;
            fillSlider.value = currentItemLevel;
        }
    }

    public void UpdatePlayerSize(bool donotPlay)
    {
        StopCoroutine(_grow);
        _growRoutine ??= new GrowRoutine(this);
        _growRoutine.Reset();
        _grow = StartPooledCoroutine(_growRoutine);
        if (isPlayer && !donotPlay && !deay)
        {
            deay = true;
            if (AudioManager.instance != null && AudioManager.instance.playerScaleUp != null) AudioManager.instance.playerScaleUp.Play();
            if (onplayerSCaleUp != null) onplayerSCaleUp.Play();
            Invoke(_clearGrowSoundGuard ??= ClearGrowSoundGuard, 0.5f);
        }
    }

    private Action? _clearGrowSoundGuard;

    private void ClearGrowSoundGuard() => deay = false;

    // The wait and the grow's second step are made once, not with closures each time: holes grow all match.
    private static readonly WaitInstruction s_growDelay = Wait.Seconds(0.5f);
    private Action? _growBack;
    private Action? _keepLabelSize;
    private float _growTarget;

    /// <summary>Waits half a second, then pops the hole out past its new size; GrowBack settles it.</summary>
    private void GrowAnimation()
    {
        _growTarget = Table[currentLevel].sizeData;
        var root = transform;
        root.DOKill();
        root.DOScale(Vector3.One * _growTarget * 1.1f, 0.2f).SetEase(Ease.OutBack).SetRecyclable().OnComplete(_growBack ??= GrowBack);
    }

    // The grow as a routine object made once per hole and started again at each growth (an iterator method
    // would be a new object each time): the wait, then the pop.
    private sealed class GrowRoutine(Player player) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = s_growDelay;
                    return true;
                case 1:
                    Current = null;
                    player.GrowAnimation();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }

    private void GrowBack() => transform.DOScale(Vector3.One * _growTarget, 0.2f).SetEase(Ease.InOutQuad).SetRecyclable().OnComplete(_keepLabelSize ??= KeepLabelSize);

    private void KeepLabelSize()
    {
        if (canvas == null) return;
        float world = canvas.transform.lossyScale.X;
        if (world > LabelWorldScale)
            canvas.transform.localScale *= LabelWorldScale / world;
    }

    public float GetSize() => transform.localScale.X;

    public float GetSizePercent()
    {
        if (MaxSize == 2f) return 0f;
        return Math.Clamp((GetSize() - 2f) / (MaxSize - 2f), 0f, 1f);
    }

    public string GetName() => playerName;

    public void SetPlayerName(string name)
    {
        playerName = name;
        if (playerText != null) playerText.text = name;
    }

    public bool IsMainPlayer() => isPlayer;

    public void reviveScaleUpPlayer()
    {
        currentItemLevel = Table[currentLevel].levelsEat + 1;
        checkItemEat();
    }

    /// <summary>This hole was swallowed by a larger one: the player's hole stops where it is; everyone hears of it.</summary>
    public void GetEaten()
    {
        isGotEaten = true;
        if (isPlayer && controller is PlayerController pc) pc.StopMoving();
        RaiseGotEaten(isPlayer);
    }

    /// <summary>Raises the process-wide notice that a hole was swallowed.</summary>
    internal static void RaiseGotEaten(bool wasPlayer) => OnPlayerGotEaten?.Invoke(wasPlayer);
}
