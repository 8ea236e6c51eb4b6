// The sound manager on the headless host with the silent backend, whose voices last as long as their clips:
// the bounce throttle on a pinned wall clock, reuse of the player pool, the two mute switches followed
// live, the missing-clip line, replacement of an earlier manager, and the names the game plays.
using System.Text.RegularExpressions;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Audio;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Tests.Audio;

/// <summary>
/// Hosts one SoundManager and redirects process-wide state to do so: the audio backend, the
/// preference store, the wall clock and the log event. Whoever creates it must dispose it, or the
/// next test inherits that state.
/// </summary>
public sealed class SoundScene : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these counts are taken before the
    /// manager exists, and SoundHandlersAdded and MusicHandlersAdded report only what came later.
    /// </summary>
    private readonly int soundHandlersBefore = GameSetting.SoundChangeFEvent.HandlerCount;
    private readonly int musicHandlersBefore = GameSetting.MusicChangeFEvent.HandlerCount;
    private readonly float intervalBefore = GameSetting.BallColliderInterval;

    public readonly HeadlessHost Host = new();
    public readonly NullAudioBackend Backend = new();
    public readonly List<string> Errors = new();
    /// <summary>
    /// The clock callback reads this field on each call, so a test moves time simply by assigning
    /// it; running frames does not change it.
    /// </summary>
    public DateTime Now = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    public readonly SoundManager Manager;

    public SoundScene()
    {
        AudioOutput.Backend = Backend;
        PreferenceStore.Current = PreferenceStore.InMemory();
        WallClock.Set(() => Now);
        Log.Message += OnLog;
        // Created last, so that whatever the manager does on creation already meets the silent
        // backend, the empty store, the pinned clock and the log listener.
        Manager = new SceneObject("SoundManager").AddComponent<SoundManager>();
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) Errors.Add(e.Message);
    }

    public int SoundHandlersAdded => GameSetting.SoundChangeFEvent.HandlerCount - soundHandlersBefore;
    public int MusicHandlersAdded => GameSetting.MusicChangeFEvent.HandlerCount - musicHandlersBefore;

    /// <summary>
    /// Started keeps voices that have already finished, so the size of this list is the number of
    /// times the clip was started.
    /// </summary>
    public List<NullAudioBackend.Voice> VoicesOf(string clipName) => Backend.Started.Where(v => v.Clip.Name == clipName).ToList();

    /// <summary>Runs frames until every effect voice started so far has finished.</summary>
    public void RunUntilQuiet() => Assert.True(Host.RunUntil(() => Backend.Started.All(v => v.Loop || !v.IsPlaying), 10f));

    public void Dispose()
    {
        // Managers go first, inactive ones included, while the host that owns their world still
        // exists; the shared state they use is replaced only afterwards.
        foreach (var m in Host.World.FindComponents<SoundManager>(includeInactive: true)) Host.World.DestroyNow(m.SceneObject);
        Host.Dispose();
        Log.Message -= OnLog;
        WallClock.Set((Func<DateTime>?)null);
        AudioOutput.Backend = new NullAudioBackend();
        GameSetting.BallColliderInterval = intervalBefore;
        PreferenceStore.Current = PreferenceStore.InMemory();
    }
}

public class SoundManagerTests : IDisposable
{
    private readonly SoundScene scene = new();
    private SoundManager Manager => scene.Manager;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Bounce_sound_waits_for_the_interval_on_the_wall_clock()
    {
        // Times are set from this fixed start rather than added up: requests at 0, 0.03, 0.06 and
        // 0.10 s.
        var start = scene.Now;
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        scene.Now = start.AddSeconds(0.03);
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        Assert.Single(scene.VoicesOf("ballCollider"));

        // 0.06 s after the sound that played, but only 0.03 s after the skipped request; were the
        // skipped one counted, this would stay silent too.
        scene.Now = start.AddSeconds(0.06);
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        Assert.Equal(2, scene.VoicesOf("ballCollider").Count);

        // The interval is measured from the last sound that played, not from the skipped request.
        scene.Now = start.AddSeconds(0.10);
        // Only 0.04 s after the sound at 0.06, so it is skipped, though 0.10 s have passed since
        // the first.
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        Assert.Equal(2, scene.VoicesOf("ballCollider").Count);

        // Other sounds are never throttled.
        Manager.PlaySound(SoundManager.ray, 1f);
        Manager.PlaySound(SoundManager.ray, 1f);
        Assert.Equal(2, scene.VoicesOf("ray").Count);
    }

    [Fact]
    public void Bounce_sound_keeps_playing_after_the_clock_is_set_back()
    {
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        // The elapsed time is now minus one hour. A plain "less than the interval" test would keep
        // the bounce silent until the clock had caught up.
        scene.Now = scene.Now.AddHours(-1);
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        // Plays only if the previous request moved the stored time back as well.
        scene.Now = scene.Now.AddSeconds(0.06);
        Manager.PlaySound(SoundManager.ballCollider, 1f);
        Assert.Equal(3, scene.VoicesOf("ballCollider").Count);
    }

    [Fact]
    public void Busy_players_grow_the_pool_and_the_last_idle_one_is_reused()
    {
        // No frame runs between these calls, so each finds the earlier players busy and adds one.
        Manager.PlaySound(SoundManager.getBall, 1f);
        Manager.PlaySound(SoundManager.ray, 1f);
        Manager.PlaySound(SoundManager.getDiamondReward, 1f);
        Assert.Equal(3, Manager.audioSources.Count);
        Assert.Equal(3, Manager.audioSources.Distinct().Count());
        Assert.All(Manager.audioSources, s => Assert.True(s.IsPlaying));

        scene.RunUntilQuiet();
        Manager.PlaySound(SoundManager.timeWarn, 1f);

        Assert.Equal(3, Manager.audioSources.Count);
        // With all three idle, the player at the end of the list is taken, not the first.
        Assert.Equal([false, false, true], Manager.audioSources.Select(s => s.IsPlaying));
        Assert.Equal("timeWarn", Manager.audioSources[2].Clip?.Name);
    }

    [Fact]
    public void An_idle_player_between_busy_ones_is_taken_before_the_pool_grows()
    {
        Manager.PlaySound("shipfly", 1f);   // long
        Manager.PlaySound("click", 0.9f);   // short
        Manager.PlaySound(SoundManager.win, 1f); // long
        var click = Manager.audioSources[1];
        // Stops at the first frame where the click has ended, well before the two longer clips do,
        // so exactly the middle player is idle.
        Assert.True(scene.Host.RunUntil(() => !click.IsPlaying, 1f));
        Assert.True(Manager.audioSources[0].IsPlaying && Manager.audioSources[2].IsPlaying);

        Manager.PlaySound(SoundManager.getBall, 1f);

        Assert.Equal(3, Manager.audioSources.Count);
        Assert.Equal("getBall", click.Clip?.Name);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void Sound_switch_silences_playing_effects_at_once_and_new_ones_start_muted()
    {
        Manager.PlayButtonClickSound();
        Manager.PlaySound("shipfly", 1f);
        // A copy, so the gamestart voice started later is not part of the check below.
        var playing = scene.Backend.Started.ToList();
        Assert.Equal([0.9f, 1f], playing.Select(v => v.Volume));

        GameSetting.IsSoundMute = true;
        Assert.All(playing, v => Assert.Equal(0f, v.Volume));

        Manager.PlaySound(SoundManager.gamestart, 1f);
        var muted = scene.VoicesOf("gamestart").Single();
        Assert.Equal(0f, muted.Volume);
        Assert.True(Manager.audioSources.Single(s => s.Clip?.Name == "gamestart").Mute);

        // Each voice returns to the volume it was asked for, including gamestart, which had not
        // been heard at all before.
        GameSetting.IsSoundMute = false;
        Assert.Equal(1f, muted.Volume);
        Assert.Equal(1f, scene.VoicesOf("shipfly").Single().Volume);
    }

    [Fact]
    public void Background_music_loops_at_half_volume_and_follows_only_the_music_switch()
    {
        Manager.PlayRandomBGMusic(); // no tunes yet: nothing happens
        Assert.Null(Manager.bgMusicSource);

        Manager.bgMusicAudioClips = SoundManager.LoadClips(SoundManager.DefaultMusic);
        Assert.Equal(3, Manager.bgMusicAudioClips.Length);
        // Set before the music starts, to show that the switch also applies to a player created
        // while it is on.
        GameSetting.IsMusicMute = true;
        Manager.PlayRandomBGMusic();

        var tune = Assert.Single(scene.Backend.Started);
        // The tune is picked at random, so the test only asks that it is one of the three.
        Assert.Contains(tune.Clip, Manager.bgMusicAudioClips);
        Assert.True(tune.Loop);
        Assert.Equal(0f, tune.Volume); // muted from its first sample
        Assert.Equal(SoundManager.MusicObjectName, Manager.bgMusicSource!.SceneObject.Name);

        GameSetting.IsMusicMute = false;
        Assert.Equal(0.5f, tune.Volume);
        GameSetting.IsSoundMute = true;
        Assert.Equal(0.5f, tune.Volume);

        var player = Manager.bgMusicSource;
        // The second call keeps the player object and gives it a new voice, so the old voice must
        // be stopped or two tunes would sound together.
        Manager.PlayRandomBGMusic();
        Assert.Same(player, Manager.bgMusicSource);
        Assert.False(tune.IsPlaying);          // the old voice was replaced
        Assert.True(player.IsPlaying);

        Manager.PauseBGMusic();
        Assert.False(player.IsPlaying);
        Manager.UnPauseBGMuisc();
        Assert.True(player.IsPlaying);
        Manager.StopBGMusic();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_logged_on_every_request_and_plays_nothing()
    {
        Manager.PlaySound("noSuchSound", 1f);
        Manager.PlaySound("noSuchSound", 1f);

        // The failed lookup is stored as a null entry, yet the second request logs again: the
        // entry does not silence the error.
        Assert.Equal(["音频未找到noSuchSound", "音频未找到noSuchSound"], scene.Errors);
        Assert.Empty(scene.Backend.Started);
        // A player without a clip never becomes busy, so the second request finds the same one
        // idle and the pool stays at one.
        var player = Assert.Single(Manager.audioSources); // still prepared, and idle again for the next sound
        Assert.Null(player.Clip);
        Assert.True(Manager.audioClips.ContainsKey("noSuchSound"));
        Assert.Null(Manager.audioClips["noSuchSound"]);

        // Asking for the clip directly logs as well, which makes the third error.
        Assert.Null(Manager.GetSound("noSuchSound"));
        Assert.Equal(3, scene.Errors.Count);
    }

    [Fact]
    public void Static_shortcut_plays_through_the_live_instance_at_full_volume()
    {
        SoundManager.PlaySound(SoundManager.ray);
        Assert.Equal(1f, scene.VoicesOf("ray").Single().Volume);
        Assert.Same(Manager, SoundManager.Instance);
    }

    [Fact]
    public void A_new_manager_replaces_the_old_one_and_the_old_handlers_go_with_it()
    {
        Assert.Equal(1, scene.SoundHandlersAdded);
        Manager.PlaySound("shipfly", 1f);
        var oldVoice = scene.Backend.Started.Single();

        var successor = new SceneObject("SoundManager2").AddComponent<SoundManager>();
        Assert.Same(successor, SoundManager.Instance);
        // Still one right after creation, before any frame has run: the old manager's handler is
        // gone as soon as the new manager takes over, though its object is removed only by the
        // frame below.
        Assert.Equal(1, scene.SoundHandlersAdded);
        Assert.Equal(1, scene.MusicHandlersAdded);

        scene.Host.RunFrame();
        Assert.False(Manager.IsAlive);
        Assert.True(successor.IsAlive);
        Assert.False(oldVoice.IsPlaying);
        GameSetting.IsSoundMute = true; // must not reach the destroyed manager's players

        // Sharing one object, only the older component goes.
        var third = successor.SceneObject.AddComponent<SoundManager>();
        scene.Host.RunFrame();
        Assert.False(successor.IsAlive);
        Assert.True(third.IsAlive);
        Assert.Same(third, SoundManager.Instance);
        Assert.Equal(1, scene.SoundHandlersAdded);

        // With no successor, the shared instance is cleared and both handler counts return to the
        // level before the scene.
        scene.Host.World.DestroyNow(third.SceneObject);
        Assert.Null(SoundManager.Instance);
        Assert.Equal(0, scene.SoundHandlersAdded);
        Assert.Equal(0, scene.MusicHandlersAdded);
    }
}

public class SoundNameTests
{
    // The sounds the game plays, plus any name a PlaySound call in the game's source spells out.
    private static readonly string[] Known =
    [
        "click", "ballCollider", "ray", "getBall", "getDiamondReward", "timeWarn", "add_ball",
        "Rocket", "bomb_1", "timeBack", "shipfly", "gamestart", "win", "lose", "bgm1", "bgm2", "bgm3",
    ];

    /// <summary>
    /// Matches only calls whose first argument is a string literal. Calls that pass a constant,
    /// such as PlaySound(SoundManager.ray), are not found, so those sounds have to stand in Known.
    /// </summary>
    private static readonly Regex Call = new(@"PlaySound\(\s*""(?<name>[^""]+)""", RegexOptions.Compiled);

    private static string GameSourceFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rebound.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var src = Path.Combine(dir!.FullName, "src", "Rebound");
        Assert.True(Directory.Exists(src), $"game source not found at {src}");
        return src;
    }

    private static IEnumerable<string> NamesInSource() =>
        Directory.EnumerateFiles(GameSourceFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => Call.Matches(File.ReadAllText(f)).Select(m => m.Groups["name"].Value));

    [Fact]
    public void Every_sound_the_game_plays_is_under_the_sound_folder_and_decodes()
    {
        var fromSource = NamesInSource().ToList();
        // An empty result would mean that the pattern or the folder no longer fits the source, and
        // the loop would then check only Known.
        Assert.NotEmpty(fromSource);
        foreach (var name in Known.Concat(fromSource).Distinct())
        {
            // The name has no extension, so the same call covers the WAV effects and the Ogg
            // tunes.
            var clip = AudioClip.Load(SoundManager.SoundFolder + name);
            Assert.True(clip != null, $"'{name}' is missing under {SoundManager.SoundFolder} or does not decode");
            Assert.True(clip!.Length > 0.01f, $"'{name}' is empty");
        }
    }

    [Fact]
    public void The_manager_name_constants_equal_their_names()
    {
        // IsLiteral selects const fields, and the filter on Known leaves out constants that are
        // not sound names.
        var constants = typeof(SoundManager).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && Known.Contains(f.Name))
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!)).ToList();
        // A renamed constant would drop out of the filter unnoticed; the fixed count catches that,
        // and has to be raised when a constant for another known sound is added.
        Assert.Equal(8, constants.Count);
        Assert.All(constants, c => Assert.Equal(c.Name, c.Value));
    }
}
