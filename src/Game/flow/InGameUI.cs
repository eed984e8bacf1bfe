/// <summary>
/// The level screen's controller: the level's life flags, tap to start, pause, fast-forward, the
/// complete and fail sequences with the prize count-up, the reload for the next level or a retry, the
/// canvas rescale and the analytics level reports.
/// </summary>
public sealed partial class InGameUI : Component
{
    // ---- authored ----
    /// <summary>Authored: the prize of level 1; each later level adds <see cref="prizePerLevel"/>.</summary>
    public int levelEndPrizeMoney = 50;
    /// <summary>Authored: what the prize grows by from one level to the next.</summary>
    public int prizePerLevel = 5;
    /// <summary>Authored: the factor on a boss level's prize.</summary>
    public float bossPrizeFactor = 2f;
    public SceneObject? levelIndicator;
    public UIText? levelText;
    public SceneObject? pausePanel;
    public SceneObject? tapToStartPanel;
    public SceneObject? pauseButton;
    public SceneObject? levelCompletePanel;
    public Transform? happyEmojisHolder;
    public UIText? prizeMoneyText;
    public SceneObject? levelFailPanel;
    public Transform? sadEmojisHolder;
    public Animator? transitionCircleAnim;
    public UISlider? progressSlider;
    public Canvas? canvas;
    public int maxLevelPrizeIconCount = 12;
    /// <summary>The buttons the panels carry; the bot looks them up to know where to click.</summary>
    public UIButton? nextButton;
    public UIButton? retryButton;
    /// <summary>"Watch replay" on the complete and fail panels.</summary>
    public UIButton? watchReplayButton;
    public UIButton? watchFailReplayButton;
    /// <summary>Whether the development keys act (C and F finish the level, Space and A give coins): only in a
    /// game started for development.</summary>
    public bool developmentKeys;

    // ---- code ----
    /// <summary>True once the player tapped to start; never cleared within a scene (the level's
    /// <see cref="LevelFlow.Started"/>, which this screen shows and drives).</summary>
    public bool levelStarted
    {
        get => Flow.Started;
        set => Flow.Started = value;
    }

    /// <summary>True once the complete or fail sequence has begun; never cleared within a scene (the level's
    /// <see cref="LevelFlow.Finished"/>).</summary>
    public bool levelFinished
    {
        get => Flow.Finished;
        set => Flow.Finished = value;
    }

    /// <summary>Where the level stands; this screen shows it and drives it.</summary>
    public LevelFlow Flow => Scene.Level.Flow;
    public Action? incrAction;
    /// <summary>The scene's sound player, found when the screen starts.</summary>
    public AudioManager? audioManager;
    private int timescalePressCount;
    private int _lastScreenWidth;
    private int _lastScreenHeight;

    /// <summary>Presses of the fast-forward button toward its next trigger (0 to 4).</summary>
    public int TimeScalePresses => timescalePressCount;

    /// <summary>Presses the fast-forward button takes to triple the time.</summary>
    public const int FastForwardPresses = 5;
    /// <summary>The time scale the fast-forward sets.</summary>
    public const float FastForwardScale = 3f;

    /// <summary>Whether a next-level load or a restart has begun.</summary>
    public bool IsLoading => Flow.Loading;

    protected override void Awake()
    {
        incrAction ??= () => { };
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        audioManager = Scene.Level.Audio;
        Time.SetTimeScale(1);
        if (levelText != null) levelText.Text = SaveLoadManager.GetFakeLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
        RescaleCanvas();
        ListenToSettingsSliders();
        HandleSoundandHapticStates();
        SendLevelEvents(0);
        UpdateIncrementalUI();
        ListenToWallet();
    }

    protected override void Update()
    {
        // The scaler follows the window: a resize re-runs the rescale.
        if (Input.ScreenWidth != _lastScreenWidth || Input.ScreenHeight != _lastScreenHeight) RescaleCanvas();
        if (Input.FocusLost) PauseForFocusLoss();

        if (!Input.HasKeyboard) return;
        if (developmentKeys) HandleFinishKeys();
        HandleDesktopKeys();
        if (HandleSettingsKeys()) return;
        if (Input.KeyPressed(Key.Escape) && !OverlayScreen.AnyOpen)
        {
            if (Time.TimeScale == 0) ResumeGame();
            else PauseGame();
        }
        if (developmentKeys) HandleWalletKeys();
        HandleUpgradeKeys();
    }

    /// <summary>A level in play pauses when the window loses focus (as if Esc was pressed), unless the player
    /// turned that setting off; a level that is waiting for the tap, finished or already paused is left alone.</summary>
    private void PauseForFocusLoss()
    {
        if (SaveLoadManager.GetPauseOnFocusLoss() && Flow.Running && !Flow.Paused) PauseGame();
    }

    // ---- button actions ----

    public void StartLevel()
    {
        Flow.Start();
        tapToStartPanel?.SetActive(false);
        // The fight takes the hero's numbers as the level screen left them (cards loaded, stats bought).
        FindFirst<PlayerBehaviour>()?.UpdateStats();
        PlayClick();
    }

    public void PauseGame()
    {
        // A resume moments ago still has the panel's delayed close pending: it must not hide this pause's panel.
        CancelInvoke(nameof(ClosePausePanel));
        pausePanel?.SetActive(true);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
        Flow.Pause();
    }

    public void ResumeGame()
    {
        Flow.Resume();
        Invoke(nameof(ClosePausePanel), 0.2f);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
    }

    public void IncreaseTimeScale()
    {
        PlayClick();
        timescalePressCount++;
        if (timescalePressCount < FastForwardPresses) return;
        Time.SetTimeScale(FastForwardScale);
        timescalePressCount = 0;
        pausePanel?.SetActive(false);
    }

    /// <summary>The complete and fail screens' "Watch replay": the host plays this attempt up to now, then
    /// comes back to this screen. Nothing in the level changes (a replay of the attempt clicks it too).</summary>
    public void WatchReplay()
    {
        PlayClick();
        World.Services.Replays?.WatchCurrentAttempt();
    }

    public void LoadNextLevel()
    {
        if (Flow.BeginLoading()) StartRoutine(Load());
    }

    public void RestartLevel()
    {
        if (Flow.BeginLoading()) StartRoutine(Restart());
    }

    // ---- sequences ----

    private IEnumerator<Wait> Load()
    {
        Time.SetTimeScale(1);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
        transitionCircleAnim?.SetBool("on", true);
        SaveLoadManager.IncreaseFakeLevel();
        yield return Wait.ForRealSeconds(0.5f);
        World.RequestLoad(Scene.Index);
    }

    private IEnumerator<Wait> Restart()
    {
        Time.SetTimeScale(1);
        Scene.Level.Haptics.Play(HapticPulse.Selection);
        PlayClick();
        transitionCircleAnim?.SetBool("on", true);
        yield return Wait.ForSeconds(1f);
        World.RequestLoad(Scene.Index);
    }

    /// <summary>The prize of the level being completed, stats and cards counted; set as the complete
    /// sequence starts.</summary>
    public long Prize { get; private set; }

    /// <summary>The prize of level <paramref name="level"/> before stats and cards: the first level's, plus
    /// <see cref="prizePerLevel"/> for each level after it, times <see cref="bossPrizeFactor"/> on a boss level.</summary>
    public long BasePrize(int level, bool boss)
    {
        long prize = levelEndPrizeMoney + (long)prizePerLevel * Math.Max(0, level - 1);
        return boss ? (long)MathF.Round(prize * bossPrizeFactor) : prize;
    }

    /// <summary>The level-complete routine; the spawner starts it after the last stage.</summary>
    public IEnumerator<Wait> LevelComplete()
    {
        var player = FindFirst<PlayerBehaviour>();
        long basePrize = BasePrize(SaveLoadManager.GetFakeLevel(), FindFirst<EnemyCreator>()?.IsBossLevel == true);
        Prize = player != null ? player.EarnedCoins(basePrize) : basePrize;
        UpdateIncrementalUI();
        SendLevelEvents(1);
        ShowOneAtRandom(happyEmojisHolder);
        Flow.Finish(completed: true);
        yield return Wait.ForSeconds(1.2f);
        DisableUIObjs();
        ShowSummary();
        levelCompletePanel?.SetActive(true);
        StartRoutine(GeneratePrizeMoney());
    }

    /// <summary>The level-fail routine; the player's death starts it.</summary>
    public IEnumerator<Wait> LevelFail()
    {
        SendLevelEvents(2);
        ShowOneAtRandom(sadEmojisHolder);
        Flow.Finish(completed: false);
        yield return Wait.ForSeconds(0.2f);
        DisableUIObjs();
        levelFailPanel?.SetActive(true);
    }

    private IEnumerator<Wait> GeneratePrizeMoney()
    {
        if (prizeMoneyText != null) prizeMoneyText.Text = "0";
        yield return Wait.ForSeconds(0.7f);
        float t = 0;
        bool created = false;
        while (t < 1)
        {
            if (prizeMoneyText != null) prizeMoneyText.Text = "+" + (long)Mathf.LerpUnclamped(0, Prize, t);
            t += Time.DeltaTime * 5;
            yield return Wait.NextFrame;
            if (!created && t > 0.5f)
            {
                created = true;
                StartRoutine(CreateMoney());
            }
        }
        if (prizeMoneyText != null) prizeMoneyText.Text = "+" + Prize;
        ShowPrizeBest();
        yield return Wait.ForSeconds(0.25f);
    }

    /// <summary>The prize's coin bursts from the prize row into the counter; the first burst carries the prize.</summary>
    private IEnumerator<Wait> CreateMoney()
    {
        int count = (int)Math.Min(Prize, maxLevelPrizeIconCount);
        for (int i = 0; i < count; i++)
        {
            SpawnPrizeBurst(i == 0 ? Prize : 0);
            PrizeBursts++;
            if (i % 5 == 0) yield return Wait.ForSeconds(Random.Range(0f, 0.025f));
        }
    }

    /// <summary>Coin bursts launched by the prize count-up in this scene.</summary>
    public int PrizeBursts { get; private set; }

    // ---- helpers ----

    private void ClosePausePanel() => pausePanel?.SetActive(false);

    /// <summary>The level screen's buttons all click.</summary>
    private void PlayClick() => audioManager?.Play(AudioNames.ButtonClick);

    private void DisableUIObjs()
    {
        pauseButton?.SetActive(false);
        levelIndicator?.SetActive(false);
        progressSlider?.SceneObject.SetActive(false);
    }

    private void ShowOneAtRandom(Transform? holder)
    {
        if (holder == null || holder.ChildCount == 0) return;
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SceneObject.SetActive(false);
        holder.GetChild(Random.Range(0, holder.ChildCount)).SceneObject.SetActive(true);
    }

    /// <summary>Reference width for the screen's shape: wide screens get more canvas units.</summary>
    public static float ReferenceWidthFor(float heightOverWidth) =>
        heightOverWidth < 1.6f ? 4100f : heightOverWidth < 1.95f ? 3000f : 2560f;

    private void RescaleCanvas()
    {
        _lastScreenWidth = Input.ScreenWidth;
        _lastScreenHeight = Input.ScreenHeight;
        if (canvas == null) return;
        float r = (float)Input.ScreenHeight / Input.ScreenWidth;
        canvas.ReferenceResolution = new System.Numerics.Vector2(ReferenceWidthFor(r), 1440f);
    }

    // ---- analytics ----

    /// <summary>Reports the waves' start (true) or end (false) with the spawner's wave number.</summary>
    public void WaveStartAndFinished(bool isStarted, int wCount) =>
        Report(new AnalyticsEvent(isStarted ? AnalyticsKind.LevelStarted : AnalyticsKind.LevelCompleted, wCount));

    public static void SendCustomEvent(string eventName, int parameter) =>
        Report(new AnalyticsEvent(AnalyticsKind.Custom, parameter, eventName));

    private void SendLevelEvents(int id)
    {
        var kind = id switch
        {
            0 => AnalyticsKind.LevelStarted,
            1 => AnalyticsKind.LevelCompleted,
            2 => AnalyticsKind.LevelFailed,
            _ => (AnalyticsKind?)null,
        };
        if (kind is { } k) Report(new AnalyticsEvent(k, SaveLoadManager.GetFakeLevel()));
    }

    private static void Report(AnalyticsEvent e) => LevelContext.Current?.Analytics.Report(e);
}
