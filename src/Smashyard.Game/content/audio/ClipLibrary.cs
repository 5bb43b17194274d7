namespace Smashyard.Game.Content.Audio;

/// <summary>
/// Every sound of the game, synthesised in code and found by name. The clips of one game are made lazily: a game
/// without a sound device never synthesises, and with one they are made on worker threads from the start
/// (<see cref="WarmUp"/>), so the game thread never waits on them.
/// </summary>
public sealed class ClipLibrary
{
    public const string ButtonClick = "button_click";
    public const string LevelSuccess = "level_success";
    public const string LevelFail = "level_fail";
    public const string LevelFail2 = "level_fail_2";
    public const string LevelUp = "level_up";
    public const string CutSceneSting = "cutscene_sting";
    public const string Rain = "rain";
    public const string Drinking = "drinking";
    public const string Eating = "eating";
    public const string CountdownBeep = "countdown_beep";
    public const string Whoosh = "whoosh";
    public const string CoinTick = "coin_tick";
    public const string EngineLoop = "engine_loop";
    public const string CrowdMurmur = "crowd_murmur";
    public const string CrowdCheer = "crowd_cheer";
    public const string CrowdChant = "crowd_chant";
    public const string CrowdRoar = "crowd_roar";
    public const string MenuMusic = "music_menu";
    public const string GameplayMusic = "music_gameplay";
    public const string Jump = "jump";
    public const string Greet = "greet";
    public const string RunLoop = "run_loop";
    public const string WalkLoop = "walk_loop";
    public static string Crash(int variant) => "crash_" + (variant + 1);
    public static string Attack(int variant) => "attack_" + (variant + 1);
    public static string Hurt(int variant) => "hurt_" + (variant + 1);
    public static string Dying(int variant) => "dying_" + (variant + 1);

    public const int CrashCount = ImpactClips.CrashVariants;
    public const int AttackCount = ImpactClips.AttackVariants;
    public const int HurtCount = ImpactClips.HitVariants;
    public const int DyingCount = ImpactClips.DyingVariants;

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<AudioClip> inWarmUpOrder = new();

    public ClipLibrary()
    {
        // the music and the sounds of the first screens come first, so they are ready soonest
        Add(MenuMusic, MusicClips.MenuSeconds, 2, MusicClips.Menu);
        Add(ButtonClick, EffectClips.ClickSeconds, 1, EffectClips.Click);
        Add(Whoosh, EffectClips.WhooshSeconds, 1, EffectClips.Whoosh);
        Add(GameplayMusic, MusicClips.ArenaSeconds, 2, MusicClips.Arena);
        Add(CountdownBeep, EffectClips.BeepSeconds, 1, EffectClips.Beep);
        Add(EngineLoop, AmbientClips.EngineSeconds, 1, AmbientClips.Engine);
        for (int i = 0; i < CrashCount; i++) { int v = i; Add(Crash(v), ImpactClips.CrashSeconds(v), 1, () => ImpactClips.Crash(v)); }
        Add(CoinTick, EffectClips.CoinSeconds, 1, EffectClips.Coin);
        Add(LevelSuccess, EffectClips.SuccessSeconds, 1, EffectClips.Success);
        Add(LevelFail, EffectClips.FailSeconds, 1, EffectClips.Fail);
        Add(LevelFail2, EffectClips.Fail2Seconds, 1, EffectClips.Fail2);
        Add(LevelUp, EffectClips.LevelUpSeconds, 1, EffectClips.LevelUp);
        Add(CutSceneSting, EffectClips.CutSceneSeconds, 1, EffectClips.CutScene);
        Add(CrowdMurmur, AmbientClips.CrowdSeconds, 2, () => AmbientClips.CrowdLoop(AmbientClips.Crowd.Murmur));
        Add(CrowdCheer, AmbientClips.CrowdSeconds, 2, () => AmbientClips.CrowdLoop(AmbientClips.Crowd.Cheer));
        Add(CrowdChant, AmbientClips.CrowdSeconds, 2, () => AmbientClips.CrowdLoop(AmbientClips.Crowd.Chant));
        Add(CrowdRoar, AmbientClips.CrowdSeconds, 2, () => AmbientClips.CrowdLoop(AmbientClips.Crowd.Roar));
        Add(Rain, AmbientClips.RainSeconds, 1, AmbientClips.Rain);
        Add(Drinking, EffectClips.DrinkingSeconds, 1, EffectClips.Drinking);
        Add(Eating, EffectClips.EatingSeconds, 1, EffectClips.Eating);
        for (int i = 0; i < AttackCount; i++) { int v = i; Add(Attack(v), ImpactClips.AttackSeconds, 1, () => ImpactClips.Attack(v)); }
        for (int i = 0; i < HurtCount; i++) { int v = i; Add(Hurt(v), ImpactClips.HitSeconds, 1, () => ImpactClips.Hurt(v)); }
        for (int i = 0; i < DyingCount; i++) { int v = i; Add(Dying(v), ImpactClips.DyingSeconds, 1, () => ImpactClips.Dying(v)); }
        Add(Jump, ImpactClips.JumpSeconds, 1, ImpactClips.Jump);
        Add(Greet, ImpactClips.GreetSeconds, 1, ImpactClips.Greet);
        Add(RunLoop, 1f, 1, () => ImpactClips.Steps(8, 1f, 71));
        Add(WalkLoop, 1f, 1, () => ImpactClips.Steps(4, 1f, 72));
    }

    /// <summary>The library of the running game.</summary>
    public static ClipLibrary Current => GameContext.Current.Slot<ClipLibrary>();

    public IReadOnlyCollection<string> Names => clips.Keys;
    public IReadOnlyCollection<AudioClip> All => inWarmUpOrder;

    /// <summary>The clip of that name, or null (with a warning) when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        GameContext.CurrentOrNull?.Log.Write(LogLevel.Warning, $"No sound clip called '{name}'.");
        return null;
    }

    /// <summary>The engine loop for trucks: set the source's pitch from the speed.</summary>
    public AudioClip EngineClip => clips[EngineLoop];

    /// <summary>A metal crunch; any variant number is folded into the ones there are.</summary>
    public AudioClip CrashClip(int variant) => clips[Crash(((variant % CrashCount) + CrashCount) % CrashCount)];

    /// <summary>Starts synthesising every clip on worker threads (a no-op for clips already made or being made).</summary>
    public void WarmUp()
    {
        foreach (var c in inWarmUpOrder) c.Prepare();
    }

    private void Add(string name, float seconds, int channels, Func<float[]> generate)
    {
        var clip = AudioClip.Deferred(name, Dsp.Frames(seconds), Dsp.Rate, channels, generate);
        clips.Add(name, clip);
        inWarmUpOrder.Add(clip);
    }
}
