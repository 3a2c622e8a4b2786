/*
 * Carries a song through a fixed chain: Awake loads the chart and wires the field's callbacks,
 * Start freezes time and leads to StartNewGame, and the count-in ends in PlayTrack or, after a
 * pause, ResumeTrack. From then on Update drives everything from the track's sample position until
 * GameWin. Hits and misses come back from the guitar controller through delegates and change
 * gameModel, which the views share. Two flags are kept apart: isGameRun lets Update work, while
 * isPauseTime says that game time and audio are frozen. A run can be counting in with both off the
 * running state.
 */
using System.Collections;
using System.Globalization;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using GuitarGame.UI;

namespace GuitarGame.Game;

/// <summary>
/// Runs one song of the rhythm game from count-in to result: loads the chart and both tracks, counts in,
/// starts the tracks together on the audio clock, then every frame reads the song time from the backing
/// track's play position, releases chart entries onto the play field and moves them. It scores the
/// field's hits, holds and misses, keeps the streak and its multiplier, grants and carries out the
/// power-ups and owns pause, resume, restart, next level, leaving and the win sequence.
/// </summary>
public sealed class GameController : Behaviour
{
    public const float MISTAKE_INTERVAL = 0.7f;
    public const double START_DELAY = 1.0;
    public const float COUNT_STEP = 0.85f;
    /// <summary>
    /// Used at both ends of the song: entries are released this many seconds before their
    /// StartTime, and the win comes this long before the track's end.
    /// </summary>
    public const double RELEASE_LEAD = 0.1;

    // Scene objects, set by the scene builder.
    public GameView gameView;
    public HUDController hudController;
    public PowerUpsController powerUpsController;
    public StreakCounter streakCounter;
    public ScoreBonusCounter scoreBonusCounter;
    public GuitarController guitarController;
    public BackgroundController backgroundController;
    public ShakeGameObject cameraShake;
    public SoundFxController soundFxController;
    public AudioClip powerupClearWaySound, powerupDoubleScoreSound;

    public AudioSource sourceGuitar;
    public MidiController midiController;
    public AudioClip leadAudio, guitarAudio;
    /// <summary>
    /// Seconds per sample of the backing track, so a sample position times this gives song time; 0
    /// when there is no usable track.
    /// </summary>
    public double audioFrequency;
    public double initTime;
    /// <summary>
    /// The next entry to release. It passes noteMaxIndex once the whole chart is out, and
    /// noteMaxIndex is -1 for an empty chart.
    /// </summary>
    public int noteIndex;
    public int noteMaxIndex;
    public double tmpTime;
    public float tmpVisualDeltaTime;
    /// <summary>
    /// The scale the run should have, kept here while a pause holds Time.TimeScale at 0, so that
    /// UnpauseTime can restore it.
    /// </summary>
    public float currentTimeScale = 1;
    public bool isGameRun;
    public bool isPauseTime;
    /// <summary>
    /// Decides how a count-in ends: false starts the track from the beginning, true continues it
    /// where it was paused.
    /// </summary>
    public bool isPlayTrackInit;
    public bool isTimeSlow;
    /// <summary>
    /// Off only while UseClearWayPowerUp hits the visible notes; OnStreak then counts entries in
    /// moveBonusNoteValue and leaves the streak alone.
    /// </summary>
    public bool isStreakBonusOn = true;
    public Note bonusNote;
    /// <summary>
    /// May lie past the end of the chart, in which case bonusNote is null.
    /// </summary>
    public int currenBonusNoteIndex;
    public int moveBonusNoteValue;
    /// <summary>
    /// The kind to try first at the next grant; AddPowerUp turns it through 0, 1 and 2.
    /// </summary>
    public int powerUpIndex;
    public float guitarMaxVolume = 0.5f;
    public float guitarMinVolume = 0.01f;
    /// <summary>
    /// Game time of the last mistake sound, not of the last miss.
    /// </summary>
    public float mistakeTime;
    public bool isSingleMode;
    public bool isStripesOn;
    public bool isMistakeOn;
    public string modeBtnLabel = "";
    public string mistakeBtnLabel = "";
    public float volumeSlider;
    public string volumeLabel = "";

    private readonly SongClock songClock = new();
    private HitTimingStats timing;
    private double audioOffsetSeconds;
    private bool slotsConnected;
    private GuitarDoubleDelegate onHit;
    private GuitarDelegate onAddSlideScore, onTouchMissHit, onSwipe;
    private GuitarIntDelegate onNoteMissHit, onStreak;
    private UIPopupAction onPerfectViewWillHide, onNewRecordWillHide;

    public GameModel gameModel { get; private set; }

    /// <summary>Plays the backing track; its play position is the song clock.</summary>
    public AudioSource Source { get; private set; }

    /// <summary>The clock that turns input event times into song time.</summary>
    public SongClock SongClock => songClock;

    /// <summary>Audio offset added to every hit time, in seconds (from the stored latency offsets).</summary>
    public double AudioOffsetSeconds
    {
        get => audioOffsetSeconds;
        set => audioOffsetSeconds = value;
    }

    /// <summary>
    /// How far ahead of the track notes are drawn: the video offset (the screen shows a frame that
    /// late) less the audio + input offset (what is heard comes that late), so a note reaches the
    /// hit line in the player's eyes when its sound reaches the player's ears.
    /// </summary>
    public double VisualOffsetSeconds { get; private set; }

    /// <summary>Takes the stored latency offsets (after a calibration).</summary>
    public void ReloadLatencyOffsets()
    {
        var offsets = LatencyOffsets.Load();
        audioOffsetSeconds = offsets.AudioInputOffsetSeconds;
        // With a video offset of 0.05 and an audio + input offset of 0.12 this gives -0.07, so
        // AddNote receives a song time 70 ms behind the track's.
        VisualOffsetSeconds = offsets.VideoOffsetSeconds - offsets.AudioInputOffsetSeconds;
    }

    /// <summary>The count-in text now shown ("3", "2", "1" or empty).</summary>
    public string CounterLabel { get; private set; } = "";

    /// <summary>Raised with each scoring hit's timing (positive when early), after it is scored.</summary>
    public event Action<double> OnHitGraded;

    protected override void Awake()
    {
        Screen.Orientation = ScreenOrientation.Portrait;
        // A source already on the node is reused, so its settings are forced below whichever way
        // it was obtained.
        Source = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        Source.PlayOnAwake = false;
        Source.Loop = false;
        sourceGuitar = Node.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Loop = false; });
        songClock.LatencySeconds = Node.Runtime.Audio.OutputLatencySeconds;
        ReloadLatencyOffsets();

        onHit = OnHit;
        onAddSlideScore = OnAddSlideScore;
        onTouchMissHit = OnTouchMissHit;
        onNoteMissHit = OnNoteMissHit;
        onStreak = OnStreak;
        onSwipe = OnSwipeGuitar;
        onPerfectViewWillHide = OnPerfectViewWillHide;
        onNewRecordWillHide = OnNewRecordWillHide;

        if (gameView != null)
        {
            gameView.InitView(this);
            gameView.powerUpsPicker?.InitView(this);
        }
        if (hudController == null) Log.Warning("Missing HUDController");
        streakCounter?.Init();
        // Gives the field the conversion from event time to song time, so presses are compared
        // with the chart on the same scale.
        if (guitarController != null) guitarController.PressTime = PressSongTime;
        // Must be set before UpdateVolumeSlider, which copies the slider back into
        // guitarMaxVolume; an unset slider would make the guitar silent.
        volumeSlider = guitarMaxVolume;
        UpdateVolumeSlider();
        LoadGameModel();
        ConnectSlots();
    }

    /// <summary>
    /// Held while the component is enabled; disposing it ends the request for fine input times.
    /// </summary>
    private IDisposable fineTimes;

    protected override void OnEnable()
    {
        // Presses are graded by their time stamps.
        fineTimes = Node.Runtime.Input.RequestFineTimes();
        ConnectSlots();
    }

    protected override void OnDisable()
    {
        fineTimes?.Dispose();
        fineTimes = null;
        // Clears the slots only when this controller filled them; afterwards the field's hits and
        // misses no longer reach it.
        if (guitarController == null || !slotsConnected) return;
        slotsConnected = false;
        guitarController.OnHit = null;
        guitarController.OnAddSlideScore = null;
        guitarController.OnTouchMissHit = null;
        guitarController.OnNoteMissHit = null;
        guitarController.OnStreak = null;
        guitarController.OnSwipe = null;
    }

    private void ConnectSlots()
    {
        // Until Awake has created the delegates onHit is null and there is nothing to wire.
        // Calling this again only assigns the same delegates, so Awake and OnEnable can both do
        // it.
        if (guitarController == null || onHit == null) return;
        slotsConnected = true;
        guitarController.OnHit = onHit;
        guitarController.OnAddSlideScore = onAddSlideScore;
        guitarController.OnTouchMissHit = onTouchMissHit;
        guitarController.OnNoteMissHit = onNoteMissHit;
        guitarController.OnStreak = onStreak;
        guitarController.OnSwipe = onSwipe;
    }

    protected override void Start()
    {
        // Without a model no run is started and the load failure stays on screen.
        if (gameModel == null)
        {
            gameView?.ShowLoadFailure();
            return;
        }
        gameModel.StreakCount = 0;
        gameModel.StreakInRowMaxCount = 0;
        gameModel.StreakBonusCount = 0;
        gameModel.Score = 0;
        gameModel.ScoreBonusMultiplier = 1;
        gameModel.ScoreBonusProgress = 0;
        // Freezes the game before the first count-in. It stays frozen until PlayTrack, so the
        // waits in between have to count unscaled time.
        PauseTime();
        StartRoutine(DelayedStart());
        UpdateModeBtn();
    }

    private IEnumerator DelayedStart()
    {
        SetCounterLabel("");
        for (var waited = 0f; waited < 0.5f; waited += Time.UnscaledDeltaTime) yield return null;
        // StartNewGame stops all routines, this one included, so it has to be the last step here.
        StartNewGame();
    }

    /// <summary>Song time of a press from the real time of its input event, less the audio offset.</summary>
    public double PressSongTime(double eventRealtime) => songClock.SongTimeAt(eventRealtime) - audioOffsetSeconds;

    // ---- loading -------------------------------------------------------------------------------

    public void LoadGameModel()
    {
        var manager = GameManager.Instance;
        gameModel = manager.currentGameModel ?? manager.LoadSampleGameModel();
        if (gameModel == null)
        {
            Log.Error("No game model to play");
            return;
        }
        midiController = new MidiController();
        // The switch binds tighter than the plus, so only the file name is chosen by difficulty: a
        // midiFilePath of "songs/a/" on Easy gives "songs/a/light.mid". An unlisted difficulty
        // adds nothing to the path.
        var path = gameModel.midiFilePath + gameModel.DifficultyLevel switch
        {
            GameModel.DifficultyLevels.Easy => "light.mid",
            GameModel.DifficultyLevels.Normal => "medium.mid",
            GameModel.DifficultyLevels.Hard => "hard.mid",
            _ => "",
        };
        Log.Warning("midiPath: " + path);
        // Long notes are told apart with the song's own threshold, or 0.8 without a song model. A
        // failed read becomes an empty chart, so later code can use Notes without a null check.
        gameModel.Notes = midiController.GetMidiData(path, gameModel.SongModel?.NoteLongThreshold ?? 0.8f) ?? new List<Note>();

        var resources = Node.Runtime.Resources;
        leadAudio = resources.Load<AudioClip>(gameModel.audioClipFilePath);
        guitarAudio = resources.Load<AudioClip>(gameModel.guitarAudioClipFilePath);
        if (leadAudio == null) Log.Error("Backing track not found: " + gameModel.audioClipFilePath);

        Log.Info("BackgroundAtlas: " + gameModel.SongModel?.BackgroundAtlas);
        Log.Info("BackgroundSprite: " + gameModel.SongModel?.BackgroundSprite);
        backgroundController?.LoadBg(gameModel.SongModel?.BackgroundAtlas, gameModel.SongModel?.BackgroundSprite);

        Source.Clip = leadAudio;
        sourceGuitar.Clip = guitarAudio;
        // The pattern also rejects a null clip, so neither a missing track nor a zero rate is
        // divided by. At 44100 samples per second, sample 22050 becomes 0.5 s.
        audioFrequency = leadAudio is { SampleRate: > 0 } ? 1.0 / leadAudio.SampleRate : 0;
        gameModel.TrackLength = (float)(leadAudio?.Length ?? 0);

        // The views get the model only now, when its notes and track length are filled in.
        gameView?.SetGameModel(gameModel);
        hudController?.SetGameModel(gameModel);
        streakCounter?.SetGameModel(gameModel);
        scoreBonusCounter?.SetGameModel(gameModel);
        guitarController?.SetGameModel(gameModel);
    }

    // ---- run control ---------------------------------------------------------------------------

    /// <summary>Counts the runs started in this scene (each start, restart and next level).</summary>
    public int RunSerial { get; private set; }

    public void StartNewGame()
    {
        if (gameModel == null) return;
        // AutoplayBot compares this number with the last one it saw and drops its queued keys when
        // it differs.
        RunSerial++;
        // Ends whatever the previous run left going, such as a count-in or a time-scale ramp. It
        // must come before ShowStartGameCounter, or it would stop the new count-in too.
        StopAllRoutines();
        isTimeSlow = false;
        // Undoes a slow-time power-up, pitch included, so the new run starts at normal speed once
        // it is unpaused.
        SetCurrentTimeScale(1);
        PauseTime();
        streakCounter?.StopBonusAnimation();
        streakCounter?.Hide(false);

        // Makes the coming count-in end in PlayTrack, which rewinds both tracks.
        isPlayTrackInit = false;
        isStreakBonusOn = true;
        // Keeps Update from releasing notes or ending the song during the count-in.
        isGameRun = false;
        gameModel.GameState = GameModel.GameStates.Run;
        gameView?.ShowGameRunView();
        cameraShake?.CancelShake();

        powerUpIndex = 0;
        PowerUpsGranted = 0;
        // The default value is an empty set of statistics, so the next report covers this run
        // alone.
        timing = default;
        gameModel.HitGoodCount = 0;
        gameModel.MissHitCount = 0;
        gameModel.HitRate = 0;
        gameModel.HitTotalCount = 0;
        gameModel.HitQualityPerfectCount = 0;
        gameModel.HitQualityGreatCount = 0;
        gameModel.HitQualityGoodCount = 0;
        gameModel.HitQualityOkCount = 0;
        gameModel.StreakCount = 0;
        gameModel.StreakInRowMaxCount = 0;
        gameModel.StreakBonusCount = 0;
        gameModel.Score = 0;
        gameModel.usedPowerupsCount = 0;
        gameModel.ScoreBonusMultiplier = 1;
        gameModel.ScoreBonusProgress = 0;

        noteIndex = 0;
        noteMaxIndex = gameModel.Notes.Count - 1;
        gameModel.TrackTime = 0;
        gameModel.Progress = 0;

        soundFxController?.StopAllAudioSources();
        // The notes are shared by all runs of the same chart, so each one's hit state has to be
        // cleared before it is played again; a chord also clears its part counter.
        foreach (var note in gameModel.Notes) note.Reset();
        // With no previous note, UpdateBonusNote below has only a new one to mark.
        bonusNote = null;
        guitarController?.ClearGuitar();
        powerUpsController?.ClearPowerUps();
        gameView?.ShowPowerUpsPicker();
        gameView?.ShowLevelTitle();
        ShowStartGameCounter();

        // The field answers with the next entry to hit, or -1 when it has none; the count then
        // starts from noteIndex, which is 0 here.
        var n = guitarController?.GetNextNoteIndex() ?? -1;
        if (n == -1)
        {
            Log.Warning("StartNewGame UpdateBonusNote (noteIndex): " + noteIndex);
            n = noteIndex;
        }
        UpdateBonusNote(n, false);
    }

    private Routine counterRoutine;

    public void ShowStartGameCounter()
    {
        // A second call starts again from 3 instead of letting two count-ins run and start the
        // track twice.
        StopRoutine(counterRoutine);
        counterRoutine = StartRoutine(StartGameCounter());
    }

    public void HideStartGameCounter()
    {
        StopRoutine(counterRoutine);
        counterRoutine = null;
        gameView?.startCounterController?.Hide(false);
    }

    public bool IsCounting => counterRoutine?.IsRunning == true;

    /// <summary>
    /// Takes 3 × 0.85 + 0.5 = 3.05 seconds plus frame rounding, all in unscaled time because game
    /// time is frozen meanwhile.
    /// </summary>
    private IEnumerator StartGameCounter()
    {
        var counter = gameView?.startCounterController;
        counter?.Show(false);
        SetCounterLabel("3");
        Log.Info("Counter: 3");
        yield return UnscaledWait(COUNT_STEP);
        SetCounterLabel("2");
        Log.Info("Counter: 2");
        yield return UnscaledWait(COUNT_STEP);
        SetCounterLabel("1");
        Log.Info("Counter: 1");
        yield return UnscaledWait(COUNT_STEP);
        SetCounterLabel("");
        Log.Info("Counter: start");
        counter?.Hide(true);
        yield return UnscaledWait(0.5f);
        gameView?.HidePowerUpsPicker();
        gameView?.HideLevelTitle();
        // Cleared by hand because the routine is still running at this point, and IsCounting
        // should be false once the track starts.
        counterRoutine = null;
        if (isPlayTrackInit)
        {
            Log.Info("Counter: ResumeTrack ();");
            ResumeTrack();
        }
        else
        {
            Log.Info("Counter: PlayTrack ();");
            PlayTrack();
        }
    }

    /// <summary>Waits on unscaled time: the counter, checked before adding, must reach the wait time.</summary>
    private static IEnumerator UnscaledWait(float seconds)
    {
        // Ends on a whole frame, so it can run over by up to one. With frames of 0.25 s, a wait of
        // 0.85 takes four: 0.25, 0.5, 0.75, 1.0.
        var counter = 0f;
        while (counter < seconds)
        {
            counter += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private void SetCounterLabel(string text)
    {
        CounterLabel = text;
        gameView?.startCounterController?.SetLabelTest(text);
    }

    public void PlayTrack()
    {
        isPlayTrackInit = true;
        // Lifts the freeze held since StartNewGame and applies currentTimeScale.
        UnpauseTime();
        Source.TimeSamples = 0;
        sourceGuitar.TimeSamples = 0;
        noteIndex = 0;
        noteMaxIndex = gameModel.Notes.Count - 1;
        // A moment on the audio clock, not in game or song time; both tracks are scheduled for it
        // in ScheduleStart.
        initTime = Node.Runtime.Audio.DspTime + START_DELAY;
        Log.Info(FormattableString.Invariant($"PlayTrack: start delay {START_DELAY} s, time scale {currentTimeScale}, initTime {initTime:0.000000}"));
        // Both tracks play silently until ScheduleStart stops them at the end of the frame, so
        // nothing is heard before the scheduled moment.
        Source.Mute = true;
        sourceGuitar.Mute = true;
        Source.Play();
        sourceGuitar.Play();
        StartRoutine(ScheduleStart());
        // Update runs from here on, but song time stays at 0 until the scheduled start.
        isGameRun = true;
    }

    /// <summary>Both tracks start on the same sample of the audio clock, one second after PlayTrack.</summary>
    private IEnumerator ScheduleStart()
    {
        yield return Wait.EndOfFrame;
        // Ends the silent playback before the sources are scheduled and made audible again.
        Source.Stop();
        sourceGuitar.Stop();
        Source.Mute = false;
        sourceGuitar.Mute = false;
        // Passing both sources the same clock time is what keeps backing and guitar aligned;
        // nothing later corrects a gap between them.
        Source.PlayScheduled(initTime);
        sourceGuitar.PlayScheduled(initTime);
    }

    protected override void Update()
    {
        if (!isGameRun || gameModel == null) return;
        var track = Source.Snapshot();
        // Until the scheduled start the song stands at 0; notes already released wait with it
        // instead of running a second ahead of the music.
        tmpVisualDeltaTime = track.Advancing ? Time.DeltaTime : 0;
        // Taken from the sample position rather than summed from frame times, so it cannot drift
        // from the music: sample 88200 at 44100 per second is 2.0 s.
        tmpTime = Source.TimeSamples * audioFrequency;
        // Pairs the track's state with real time every frame, which lets PressSongTime place a key
        // event that fell between two frames.
        songClock.Update(track, Node.Runtime.RealtimeNow);
        GameModel.DeltaTime = tmpVisualDeltaTime;
        // Releases at most one entry per frame, so two due together leave on successive frames. An
        // entry with StartTime 2.0 goes once song time reaches 1.9. Entries need to be ordered by
        // StartTime, as a later one is not looked at until this one has gone. The index test comes
        // first and covers an empty chart.
        if (noteIndex <= noteMaxIndex && tmpTime >= gameModel.Notes[noteIndex].StartTime - RELEASE_LEAD)
        {
            guitarController?.AddNote(gameModel.Notes[noteIndex], (float)(tmpTime + VisualOffsetSeconds));
            noteIndex++;
        }
        guitarController?.UpdateNotes(tmpTime, tmpVisualDeltaTime);
        gameModel.TrackTime = tmpTime;
        // A 180 s track is won just after 179.9 s. GameWin clears isGameRun, so this is not
        // reached again in the next frame.
        if (gameModel.TrackTime > gameModel.TrackLength - RELEASE_LEAD) GameWin();
    }

    /// <summary>
    /// Leaves currentTimeScale alone, so a run slowed by a power-up is still slow after
    /// UnpauseTime.
    /// </summary>
    public void PauseTime()
    {
        Log.Warning("PauseTime()");
        Time.TimeScale = 0;
        Node.Runtime.Audio.Paused = true;
        isPauseTime = true;
    }

    public void UnpauseTime()
    {
        Log.Warning("UnpauseTime()");
        Time.TimeScale = currentTimeScale;
        Node.Runtime.Audio.Paused = false;
        isPauseTime = false;
    }

    /// <summary>
    /// Stops the game's own progress only; the sound is stopped by PauseTime or by pausing the
    /// sources, which callers do next.
    /// </summary>
    public void PauseTrack()
    {
        isGameRun = false;
        // Fixes the clock at the song time of this moment, because Update no longer feeds it.
        songClock.Hold(songClock.SongTimeAt(Node.Runtime.RealtimeNow), Node.Runtime.RealtimeNow);
        Log.Warning("Pause source time: " + Source.Time.ToString(CultureInfo.InvariantCulture));
    }

    public void ResumeTrack()
    {
        // Lifting the global pause is enough: the sources were not stopped or rewound, so they go
        // on from their old positions.
        UnpauseTime();
        Log.Warning("Resume source time: " + Source.Time.ToString(CultureInfo.InvariantCulture));
        isGameRun = true;
    }

    public void PauseGame()
    {
        PauseTrack();
        PauseTime();
        // Cancels a running count-in, which counts unscaled time and would otherwise start the
        // track behind the pause view.
        HideStartGameCounter();
        gameModel.GameState = GameModel.GameStates.Pause;
        gameView?.ShowPauseView();
        GameManager.Instance.SendUsePowerupsNo(gameModel.usedPowerupsCount);
        // Zeroed after sending, so uses before and after a pause are reported once each.
        gameModel.usedPowerupsCount = 0;
    }

    public void ResumeGame()
    {
        gameModel.GameState = GameModel.GameStates.Run;
        gameView?.HidePowerUpsPicker();
        gameView?.HideLevelTitle();
        gameView?.ShowGameRunView();
        // Time stays frozen during this new count-in; its last step unfreezes it and starts or
        // resumes the track.
        ShowStartGameCounter();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back to the application changes nothing here; the run waits in its pause view for
        // ResumeGame.
        if (!paused || gameModel == null) return;
        // A finished run keeps its result instead of being turned into a paused one.
        if (gameModel.GameState is not (GameModel.GameStates.GameWin or GameModel.GameStates.GameOver)) PauseGame();
    }

    public void GameWin()
    {
        PauseTrack();
        PauseTime();
        gameModel.GameState = GameModel.GameStates.GameWin;
        GameManager.Instance.SendUsePowerupsNo(gameModel.usedPowerupsCount);
        gameModel.usedPowerupsCount = 0;
        // Applied once, before the score is compared with the best one below. The cast drops the
        // fraction: a multiplier of 1.5 would turn 1001 into 1501.
        if (gameModel.DifficultyLevel == GameModel.DifficultyLevels.Hard)
            gameModel.Score = (int)(gameModel.Score * GameModel.DIFFICULTY_HARD_MULTIPLIER);
        var m = gameModel;
        Log.Info(FormattableString.Invariant(
            $"Song won: score {m.Score}, entries {m.Notes.Count}, perfect {m.HitQualityPerfectCount}, great {m.HitQualityGreatCount}, good {m.HitQualityGoodCount}, ok {m.HitQualityOkCount}, misses {m.MissHitCount}, longest streak {m.StreakInRowMaxCount}, power-ups granted {PowerUpsGranted}"));
        timing.Log();
        // A run without a miss shows the perfect view first; the handler added here carries on to
        // the record or result view when it hides.
        if (gameModel.MissHitCount == 0 && gameView?.perfectView != null)
        {
            gameView.perfectView.OnViewWillHide += onPerfectViewWillHide;
            gameView.ShowPerfectView();
            return;
        }
        ShowResultOrNewRecord();
    }

    private void ShowResultOrNewRecord()
    {
        // Goes straight to the result without a level to compare with, without a record view, or
        // when the score only equals the best.
        if (gameModel.LevelModel == null || gameModel.LevelModel.BestScore >= gameModel.Score || gameView?.newRecordView == null)
        {
            gameView?.ShowGameWinView();
            return;
        }
        gameView.newRecordView.OnViewWillHide += onNewRecordWillHide;
        gameView.ShowNewRecordView();
    }

    public void OnPerfectViewWillHide(UIPopup popup)
    {
        // Removed on each showing, since GameWin adds it again; left in place, it would run twice
        // after the next perfect run.
        popup.OnViewWillHide -= onPerfectViewWillHide;
        ShowResultOrNewRecord();
    }

    public void OnNewRecordWillHide(UIPopup popup)
    {
        popup.OnViewWillHide -= onNewRecordWillHide;
        gameView?.ShowGameWinView();
    }

    public void GameOver()
    {
        // A count-in after this starts the track from the beginning rather than resuming it.
        isPlayTrackInit = false;
        PauseTrack();
        PauseTime();
        gameModel.GameState = GameModel.GameStates.GameOver;
        gameView?.ShowGameOverView();
    }

    public void PlayNextLevel()
    {
        var manager = GameManager.Instance;
        var next = manager.GameProgress?.GetNextLevel(gameModel.LevelModel);
        // Returns before anything is changed when this was the last level or the next one is
        // locked.
        if (next == null || !next.IsUnlock) return;
        // LoadGameModel reads the manager's current model, so the manager has to be given the next
        // level first.
        manager.InitGameModel(next);
        LoadGameModel();
        StartNewGame();
    }

    public void BackToMenu()
    {
        PauseTrack();
        soundFxController?.StopAllAudioSources();
        // Both sources are paused one by one because UnpauseTime lifts the global pause, which
        // would let the music play on while the scene changes.
        Source.Pause();
        sourceGuitar.Pause();
        UnpauseTime();
        GameManager.Instance.BackToBaseScene();
    }

    public void CloseAlert() => UIAlert.Instance?.Hide();

    public void SaveCurrentGameProgress() => GameManager.Instance.SaveGameProgressForGame(gameModel);

    // ---- hits and misses -----------------------------------------------------------------------

    public void OnHit(double hitDeltaTime)
    {
        int points;
        // The limits are exclusive: 0.25 exactly is good, 0.2 is great and 0.15 is perfect. The
        // value is signed, so a late hit, being negative, falls into the last branch.
        if (hitDeltaTime > 0.25)
        {
            gameModel.HitQualityOkCount++;
            points = GameModel.SCORE_FOR_OK;
        }
        else if (hitDeltaTime > 0.2)
        {
            gameModel.HitQualityGoodCount++;
            points = GameModel.SCORE_FOR_GOOD;
        }
        else if (hitDeltaTime > 0.15)
        {
            gameModel.HitQualityGreatCount++;
            points = GameModel.SCORE_FOR_GREAT;
        }
        else
        {
            gameModel.HitQualityPerfectCount++;
            points = GameModel.SCORE_FOR_PERFECT;
        }
        // Uses the multiplier from before this hit, so the hit that raises it still scores at the
        // old one. With a multiplier of 3 and double score on, the points count six times.
        gameModel.Score += points * gameModel.ScoreBonusMultiplier * gameModel.ScorePowerUpMultiplier;
        gameModel.HitGoodCount++;
        gameModel.HitTotalCount++;
        if (gameModel.ScoreBonusMultiplier < GameModel.MAX_MULTIPLIER)
        {
            // About ten hits fill the bar and raise the multiplier by one; any miss empties it.
            gameModel.ScoreBonusProgress += 0.1f;
            if (gameModel.ScoreBonusProgress >= 1)
            {
                gameModel.ScoreBonusMultiplier++;
                // At the highest multiplier the bar stays full, and the test above stops further
                // counting.
                gameModel.ScoreBonusProgress = gameModel.ScoreBonusMultiplier < GameModel.MAX_MULTIPLIER ? 0 : 1;
            }
        }
        timing.Add(hitDeltaTime);
        OnHitGraded?.Invoke(hitDeltaTime);
    }

    /// <summary>
    /// Adds one point per multiplier step; the double-score power-up takes no part.
    /// </summary>
    public void OnAddSlideScore() => gameModel.Score += gameModel.ScoreBonusMultiplier;

    public void OnStreak(int index)
    {
        // Brings back the guitar track that Miss turned down.
        sourceGuitar.Volume = guitarMaxVolume;
        if (!isStreakBonusOn)
        {
            // During a clear-way the entry is only counted, so the streak and the distance to the
            // bonus note stay as they were.
            moveBonusNoteValue++;
            return;
        }
        gameModel.StreakCount++;
        gameModel.StreakInRowMaxCount = Math.Max(gameModel.StreakInRowMaxCount, gameModel.StreakCount);
        gameModel.StreakBonusCount++;
        if (gameModel.StreakBonusCount != GameModel.BONUS_STREAK) return;
        cameraShake?.Shake(0.2f, 0.1f, 0.01f);
        guitarController?.PlayShotFXAnimation();
        // Only the bonus counter starts again; StreakCount keeps growing until a miss.
        gameModel.StreakBonusCount = 0;
        // Puts the next bonus note BONUS_STREAK entries after this one, where the counter fills
        // again if nothing is missed.
        UpdateBonusNote(index + 1, false);
        soundFxController?.PlayCrowdSound();
        AddBonusStreak();
    }

    public void AddBonusStreak()
    {
        gameModel.Score += gameModel.BonusComboScore;
        AddPowerUp();
    }

    public void OnTouchMissHit()
    {
        Miss();
        var n = guitarController?.GetNextNoteIndex() ?? -1;
        // A press that hit nothing belongs to no entry, so counting restarts at the next one on
        // the field, or at the next unreleased one if the field is empty.
        UpdateBonusNote(n == -1 ? noteIndex : n, true);
    }

    public void OnNoteMissHit(int index)
    {
        Miss();
        // The missed entry cannot count towards a streak, so counting restarts with the one after
        // it.
        UpdateBonusNote(index + 1, true);
    }

    /// <summary>Number of mistake sounds played (at most one per <see cref="MISTAKE_INTERVAL"/> of game time).</summary>
    public int MistakeSounds { get; private set; }

    public void Miss()
    {
        // With two tracks the guitar almost drops out until the next completed entry restores it
        // in OnStreak.
        if (!isSingleMode) sourceGuitar.Volume = guitarMinVolume;
        else Source.Volume = guitarMaxVolume;
        var now = Time.TimeSinceStart;
        if (now - mistakeTime > MISTAKE_INTERVAL)
        {
            MistakeSounds++;
            soundFxController?.PlayMistakeSound();
            mistakeTime = now;
        }
        // Counted even when the sound was held back: two misses 0.5 s apart give one sound and two
        // misses.
        gameModel.MissHitCount++;
        gameModel.HitTotalCount++;
        gameModel.StreakCount = 0;
        gameModel.StreakBonusCount = 0;
        // Read before the multiplier is reset below, since the strength depends on what is being
        // lost.
        var (time, amount, decrease) = MissShake(gameModel.ScoreBonusMultiplier);
        if (time > 0) cameraShake?.Shake(time, amount, decrease);
        gameModel.ScoreBonusMultiplier = 1;
        gameModel.ScoreBonusProgress = 0;
    }

    /// <summary>Camera shake for the multiplier a miss loses: (time, amount, decrease), or zeros for none.</summary>
    public static (float Time, float Amount, float Decrease) MissShake(int multiplier) => multiplier switch
    {
        <= 1 => (0, 0, 0),
        2 => (0.2f, 0.1f, 0.005f),
        3 => (0.3f, 0.2f, 0.01f),
        4 => (0.35f, 0.25f, 0.01f),
        _ => (0.4f, 0.3f, 0.01f),
    };

    // ---- bonus note ----------------------------------------------------------------------------

    public void UpdateBonusNote(int currenNoteIndex, bool updatePrevView)
    {
        if (bonusNote != null)
        {
            // Detaching the listener first clears the old mark without telling its display object;
            // with updatePrevView true the listener is told.
            if (!updatePrevView) bonusNote.OnBonusChange = null;
            bonusNote.IsBonus = false;
        }
        // Counts currenNoteIndex as the first entry of the streak: with a BONUS_STREAK of 10,
        // starting at 5 gives 14.
        currenBonusNoteIndex = currenNoteIndex + GameModel.BONUS_STREAK - 1;
        MarkBonusNote();
    }

    public void MoveBonusNote(int value)
    {
        if (bonusNote != null) bonusNote.IsBonus = false;
        currenBonusNoteIndex += value;
        MarkBonusNote();
    }

    private void MarkBonusNote()
    {
        bonusNote = null;
        // Near the end of the chart a full streak may no longer fit, and then no note is marked.
        if (currenBonusNoteIndex < 0 || currenBonusNoteIndex > noteMaxIndex) return;
        bonusNote = gameModel.Notes[currenBonusNoteIndex];
        bonusNote.IsBonus = true;
    }

    // ---- power-ups -----------------------------------------------------------------------------

    public void AddPowerUp()
    {
        // With all three kinds switched off nothing is granted and the rotation does not move.
        if (!gameModel.IsSlowTimeAvailable && !gameModel.IsClearWayAvailable && !gameModel.IsDoubleScoreAvailable) return;
        for (var tries = 0; tries < 3; tries++)
        {
            var kind = (GameModel.PowerUpType)powerUpIndex;
            // Advances past skipped kinds too: from 2 with kind 2 switched off, the index goes to
            // 0, kind 0 is granted if available, and the next grant starts at 1.
            powerUpIndex = (powerUpIndex + 1) % 3;
            if (!IsAvailable(kind)) continue;
            PowerUpsGranted++;
            powerUpsController?.AddPowerUp(kind);
            return;
        }
    }

    private bool IsAvailable(GameModel.PowerUpType kind) => kind switch
    {
        GameModel.PowerUpType.SlowTime => gameModel.IsSlowTimeAvailable,
        GameModel.PowerUpType.ClearWay => gameModel.IsClearWayAvailable,
        _ => gameModel.IsDoubleScoreAvailable,
    };

    /// <summary>Power-ups granted in this run.</summary>
    public int PowerUpsGranted { get; private set; }

    public void UsePowerUp() => powerUpsController?.UsePowerUp();

    public void OnSwipeGuitar() => UsePowerUp();

    public void SetTimeSlow(bool value, bool animate)
    {
        // Ends an earlier ramp so that two do not set the scale in turn. A count-in is stopped as
        // well, which is why its field is cleared.
        StopAllRoutines();
        counterRoutine = null;
        isTimeSlow = value;
        var target = value ? GameModel.SLOWTIME_SPEED : 1f;
        if (animate) StartRoutine(TimeScaleRamp(target));
        else SetCurrentTimeScale(target);
    }

    private IEnumerator TimeScaleRamp(float target)
    {
        var start = Time.TimeScale;
        // Moves in a straight line from the present scale: from 1 to 0.5 it is 0.75 at t = 0.5.
        // DeltaTime is itself scaled, so the ramp takes longer in real time as the game slows.
        for (var t = 0f; t <= 1; t += Time.DeltaTime * GameModel.SLOWTIME_SWAP_SPEED)
        {
            SetCurrentTimeScale(start + (target - start) * t);
            yield return null;
        }
        // The last step in the loop usually falls short of t = 1, so the exact target is set here.
        SetCurrentTimeScale(target);
    }

    public void SetCurrentTimeScale(float value)
    {
        soundFxController?.SetPitchForAllAudioSource(value);
        // Pitch changes the speed of the tracks, and song time is read from their position, so
        // music and notes slow down together.
        Source.Pitch = value;
        sourceGuitar.Pitch = value;
        currentTimeScale = value;
        // During a pause only the stored value changes; UnpauseTime applies it.
        if (!isPauseTime) Time.TimeScale = value;
    }

    public void SetDoubleScorePowerUp(bool value)
    {
        if (value)
        {
            // A missing clip costs only the sound; the doubling below still takes effect.
            if (powerupDoubleScoreSound != null) soundFxController?.PlayOneShotPool(powerupDoubleScoreSound);
            gameModel.ScorePowerUpMultiplier = 2;
        }
        else
        {
            gameModel.ScorePowerUpMultiplier = 1;
        }
    }

    public void UseClearWayPowerUp()
    {
        // Has to be off before the notes are hit, because OnStreak runs for each entry completed
        // and must count it instead of adding to the streak.
        isStreakBonusOn = false;
        moveBonusNoteValue = 0;
        if (powerupClearWaySound != null) soundFxController?.PlayOneShotPool(powerupClearWaySound);
        guitarController?.HitAllVisibleNotes();
        cameraShake?.Shake(0.5f, 0.4f, 0.01f);
        // Moves the mark by as many entries as were cleared, so the player needs as many hits for
        // the bonus as before: after 3 entries a bonus at 14 goes to 17.
        MoveBonusNote(moveBonusNoteValue);
        isStreakBonusOn = true;
    }

    public void ToggleIsSlowTimeAvailable()
    {
        var progress = GameManager.Instance.GameProgress;
        progress.isSlowTimeOn = !progress.isSlowTimeOn;
        GameManager.Instance.SaveGameProgress();
        // Copied into the model as well, because AddPowerUp reads the model and the current run
        // should follow the new setting.
        gameModel.IsSlowTimeAvailable = progress.isSlowTimeOn;
    }

    public void ToggleIsClearWayAvailable()
    {
        var progress = GameManager.Instance.GameProgress;
        progress.isClearWayOn = !progress.isClearWayOn;
        GameManager.Instance.SaveGameProgress();
        gameModel.IsClearWayAvailable = progress.isClearWayOn;
    }

    public void ToggleIsDoubleScoreAvailable()
    {
        var progress = GameManager.Instance.GameProgress;
        progress.isDoubleScoreOn = !progress.isDoubleScoreOn;
        GameManager.Instance.SaveGameProgress();
        gameModel.IsDoubleScoreAvailable = progress.isDoubleScoreOn;
    }

    // ---- developer controls --------------------------------------------------------------------

    public void UpdateVolumeSlider()
    {
        volumeLabel = volumeSlider.ToString("0.00", CultureInfo.InvariantCulture);
        // Set before UpdateModeBtn, which applies it to the guitar source.
        guitarMaxVolume = volumeSlider;
        UpdateModeBtn();
    }

    public void UpdateModeBtn()
    {
        // Also undoes the lowered volume of a recent miss, as both volumes are set afresh.
        sourceGuitar.Volume = guitarMaxVolume;
        Source.Volume = 1;
        modeBtnLabel = isSingleMode ? "Single" : "Double";
        sourceGuitar.Mute = isSingleMode;
    }

    public void TogglePlayMode()
    {
        isSingleMode = !isSingleMode;
        UpdateModeBtn();
    }

    public void ToogleTimeSlow()
    {
        // Chosen before the flag changes, so the label names the state being entered.
        mistakeBtnLabel = isTimeSlow ? "Time normal" : "TimeSlow On";
        SetTimeSlow(!isTimeSlow, true);
    }

    public void ToggleMistakeMode()
    {
        mistakeBtnLabel = isMistakeOn ? "Mistake Off" : "Mistake On";
        isMistakeOn = !isMistakeOn;
    }

    public void ToggleGuitarStripes()
    {
        isStripesOn = !isStripesOn;
        guitarController?.SetActiveStripes(isStripesOn);
    }

    // ---- rate-us answers -----------------------------------------------------------------------

    public void RateUsCloseCallback() => StartNewGame();

    public void RateUsYesCallback()
    {
        GameManager.Instance.GameProgress.isRateUsAllowed = false;
        // Saved before the store page is opened, since that may take the player out of the game.
        GameManager.Instance.SaveGameProgress();
        Node.Runtime.Platform.Links.Open("market://details?id=" + RIFFQUEST_STORE_ID);
    }

    public void RateUsDontShowItAgainToggle(bool value)
    {
        // The toggle means "don't show again", so its value is inverted into the permission to
        // ask.
        GameManager.Instance.GameProgress.isRateUsAllowed = !value;
        GameManager.Instance.SaveGameProgress();
    }

    /// <summary>Store identifier of riffquest for the rate-us answer.</summary>
    public const string RIFFQUEST_STORE_ID = "com.fretwork.riffquest";
}

/// <summary>How far the run's scoring hits were from their hit times: count, mean, spread and worst, in milliseconds.</summary>
public struct HitTimingStats
{
    /// <summary>
    /// Running totals are enough for the mean and spread, so no list of hits is kept. The default
    /// value is a valid empty state.
    /// </summary>
    private int count;
    private double sum, sumOfSquares, worst;

    public void Add(double early)
    {
        count++;
        sum += early;
        sumOfSquares += early * early;
        // Compares sizes without sign, so an early and a late hit of the same distance count
        // alike.
        worst = Math.Max(worst, Math.Abs(early));
    }

    public readonly void Log()
    {
        // Without hits there is no mean, and the divisions below would give NaN.
        if (count == 0) return;
        var mean = sum / count;
        // Standard deviation as the root of the mean square less the squared mean: hits of 0.01
        // and 0.03 give 0.0005 - 0.0004 = 0.0001, so 10 ms. Rounding can push the difference just
        // below zero, and Max keeps the root from becoming NaN.
        var spread = Math.Sqrt(Math.Max(0, sumOfSquares / count - mean * mean));
        // The full name is needed because inside this struct Log means the method itself.
        Fretwork.Engine.Log.Info(FormattableString.Invariant(
            $"Hit timing: {count} hits, mean {mean * 1000:0.00} ms early, spread {spread * 1000:0.00} ms, worst {worst * 1000:0.00} ms"));
    }
}
