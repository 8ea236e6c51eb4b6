/*
 * Exercises AudioSource, NullAudioBackend and AudioClip.Load without a sound device. In the player
 * tests a HeadlessHost supplies the clock: each frame is 0.1 s, so a test picks a frame count just
 * short of or just past a clip's length and then asks what still plays. The backend is installed
 * in the static AudioOutput.Backend, and its Started list exposes the voices the players began,
 * with their final volumes. The loading tests instead point the static resource root at a
 * temporary folder. Both classes put the static they changed back to a usable value in Dispose.
 */
using Rebound.Engine.Audio;
using Rebound.Engine.Hosting;

namespace Rebound.Engine.Tests.Audio;

public sealed class NullAudioTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly NullAudioBackend backend = new();
    private readonly AudioSource source;
    private readonly AudioClip half = Clip("half", 0.5f);
    private readonly AudioClip blip = Clip("blip", 0.2f);

    public NullAudioTests()
    {
        // The backend goes in before the player exists, so the voices this test starts land in the
        // Started list it inspects.
        AudioOutput.Backend = backend;
        source = new SceneObject("player", null, null, host.World).AddComponent<AudioSource>();
    }

    public void Dispose()
    {
        host.Dispose();
        // AudioOutput.Backend is static and outlives this test, so a fresh backend replaces the
        // one holding this test's voices.
        AudioOutput.Backend = new NullAudioBackend();
    }

    /// <summary>
    /// Mono silence: 0.5 s at 1000 samples a second gives 500 zero samples, so the length follows
    /// from the array size alone.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) => new(name, new float[(int)(seconds * rate)], 1, rate);

    [Fact]
    public void Play_lasts_the_clip_length_and_loop_keeps_it_going()
    {
        source.Clip = half;
        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFrames(4); // 0.4 s
        Assert.True(source.IsPlaying);
        host.RunFrames(2); // 0.6 s
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 30 frames are 3 s, six times the clip length, so only looping can explain a player that
        // still plays.
        host.RunFrames(30);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_count_as_playing_and_end_with_their_own_clips()
    {
        source.Clip = half;
        source.Volume = 0.5f;
        // A one-shot's volume is the player's times its own scale: 0.5 * 0.8 = 0.4, while the
        // second call gives no scale and stays at 0.5.
        source.PlayOneShot(blip, 0.8f);
        source.PlayOneShot(half);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { 0.4f, 0.5f }, backend.Started.Select(v => v.Volume));
        host.RunFrames(3); // 0.3 s: the blip is over, the half-second clip still sounds
        Assert.False(backend.Started[0].IsPlaying);
        Assert.True(source.IsPlaying);
        host.RunFrames(3);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(null); // nothing to play is not an error
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_silences_what_plays_without_stopping_it_and_volume_is_clamped()
    {
        source.Clip = half;
        source.Play();
        source.PlayOneShot(blip, 0.5f);
        source.Mute = true;
        Assert.All(backend.Started, v => Assert.Equal(0f, v.Volume));
        Assert.True(source.IsPlaying);
        source.Mute = false;
        // 3 is clamped to 1, and the running voices follow: the main clip gets 1, the one-shot 1 *
        // 0.5 = 0.5.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(new[] { 1f, 0.5f }, backend.Started.Select(v => v.Volume));
    }

    [Fact]
    public void Pause_freezes_the_clip_until_unpaused_and_disabling_stops_everything()
    {
        source.Clip = half;
        source.Play();
        // 0.3 s is played before the pause. One frame after it makes 0.4 s, still inside the 0.5 s
        // clip, and two more make 0.6 s, past its end.
        host.RunFrames(3);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.RunFrames(20); // paused time does not count
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.RunFrames(1);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(half);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.All(backend.Started, v => Assert.False(v.IsPlaying));
        source.Play(); // a disabled player does not start
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_long_run_does_not_keep_every_clip_it_played()
    {
        // A headless run plays thousands of sounds, many with clips loaded for one game only; the silent
        // backend must let the finished ones go.
        var first = PlayFreshClip(loop: true, stop: true);
        // Nothing here stops these voices, and every second one loops, so the backend must drop
        // them by count and cannot wait for them to end.
        for (int i = 0; i < 2000; i++) PlayFreshClip(loop: i % 2 == 0, stop: false);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass collects what became unreachable only once the finalizers had run.
        GC.Collect();
        Assert.False(first.IsAlive);
        Assert.InRange(backend.Started.Count, 1, NullAudioBackend.KeptVoices);
    }

    [Fact]
    public void Ended_voices_carry_later_sounds_without_allocating_and_old_handles_no_longer_reach_them()
    {
        var other = new SceneObject("other", null, null, host.World).AddComponent<AudioSource>();
        source.PlayOneShot(blip);
        // Keeps the voice object itself, to recognise it by reference when the backend reuses it.
        var first = backend.Started[^1];
        host.RunFrames(3); // the blip is over
        Assert.False(source.IsPlaying);

        // A few sounds are enough for the backend to let the ended ones go and start new sounds on them.
        for (int i = 0; i < NullAudioBackend.RecentVoices; i++) { other.PlayOneShot(blip); other.Stop(); }
        // Measured only after the warm-up loop, so that voices made while the pool fills are not
        // counted. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < NullAudioBackend.KeptVoices; i++) { other.PlayOneShot(blip); other.Stop(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Sounds that last until the blip's voice carries one of them.
        other.Volume = 0.7f;
        // No frame runs in this loop, so the half-second sounds pile up and push the backend on to
        // other voices. The limit ends the search if the blip's voice never returns, and the Same
        // check below then fails.
        int tries = 0;
        do other.PlayOneShot(half);
        while (!ReferenceEquals(backend.Started[^1], first) && ++tries < 2 * NullAudioBackend.KeptVoices);
        var reused = backend.Started[^1];
        Assert.Same(first, reused);
        Assert.Equal(0.7f, reused.Volume);

        // What the first player does to its old one-shot no longer reaches the voice.
        source.Volume = 0.2f;
        // The player has no live sound of its own left, so pausing it must not even mark it as
        // paused.
        source.Pause();
        Assert.False(source.IsPaused);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0.7f, reused.Volume);
        Assert.True(reused.IsPlaying);
        Assert.True(other.IsPlaying);
    }

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the clip when the
    /// collector runs. The caller gets only a weak reference.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference PlayFreshClip(bool loop, bool stop)
    {
        var clip = Clip("fresh", 0.01f);
        var voice = backend.Play(clip, 1f, loop);
        if (stop) voice.Stop();
        return new WeakReference(clip);
    }
}

public sealed class ClipLoadingTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("clips").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the root that was in
    /// force before the test changed it.
    /// </summary>
    private readonly string savedRoot = Rebound.Engine.Assets.Resources.Root;

    public ClipLoadingTests() => Rebound.Engine.Assets.Resources.Root = root;

    public void Dispose()
    {
        Rebound.Engine.Assets.Resources.Root = savedRoot;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_clip_is_decoded_once_and_again_when_its_file_changes()
    {
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        var file = Path.Combine(root, "Sounds", "tick.wav");
        File.WriteAllBytes(file, WavReader.Write16(new float[100], 1, 1000));
        var first = AudioClip.Load("Sounds/tick");
        Assert.NotNull(first);
        Assert.Same(first, AudioClip.Load("Sounds/tick"));

        File.WriteAllBytes(file, WavReader.Write16(new float[300], 1, 1000));
        // Moves the timestamp well ahead, because two quick writes could otherwise carry the same
        // time and the change would go unseen.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        var changed = AudioClip.Load("Sounds/tick");
        Assert.NotSame(first, changed);
        // 300 samples at 1000 a second are 0.3 s, which shows the new content was decoded.
        Assert.Equal(0.3f, changed!.Length, 3);
    }
}
