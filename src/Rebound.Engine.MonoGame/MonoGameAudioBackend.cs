// Sounds through the OpenAL device MonoGame opens, as one stereo stream: every voice is mixed by our own
// AudioMixer (voice limit per clip, DC blocker, peak limiter) and the mix is queued in 12 ms blocks by the
// stream's own thread, so a slow frame never starves the speaker. Without a usable device the backend logs
// a single warning and carries on silently through the null backend, which still keeps play state by time.
using Microsoft.Xna.Framework.Audio;
using Rebound.Engine.Audio;

namespace Rebound.Engine.MonoGame;

public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    public const int Rate = 44100;
    /// <summary>
    /// Frames per queued block (11.6 ms) and blocks queued: a new sound reaches the speaker within 70 ms, and
    /// the stream rides out 70 ms in which its thread does not run (a garbage collection, a busy machine).
    /// Each time it still ran dry the queue grows by two blocks, up to 16 (186 ms).
    /// </summary>
    public const int BlockFrames = 512, QueuedBlocks = 6, MaxQueuedBlocks = 16;

    private readonly NullAudioBackend silent = new();
    private readonly AudioMixer mixer = new(Rate);
    private OpenAlStream? stream;
    private bool failed;
    private int reportedUnderruns;

    public MonoGameAudioBackend()
    {
        try
        {
            // A first sound effect makes MonoGame open its device and context, which the stream shares.
            SoundEffect.MasterVolume = 1f;
            new SoundEffect(new byte[4], Rate, AudioChannels.Stereo).Dispose();
            stream = new OpenAlStream(Rate, BlockFrames, QueuedBlocks, MaxQueuedBlocks, Render);
        }
        catch (Exception e) { Fail(e); }
    }

    public bool IsAudible => !failed;

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (failed) return silent.Play(clip, volume, loop);
        try
        {
            lock (mixer) return new AudioVoice(mixer.Play(clip, volume, loop));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not play '{clip.Name}': {e.Message}");
            return silent.Play(clip, volume, loop);
        }
    }

    public void Update()
    {
        if (failed || stream == null) return;
        if (stream.Error is string error) { Fail(new InvalidOperationException(error)); return; }
        while (mixer.Failures.TryDequeue(out var broken)) Log.Warning("Sound " + broken);
        if (stream.Underruns != reportedUnderruns)
        {
            reportedUnderruns = stream.Underruns;
            Log.Info($"The sound stream ran dry ({reportedUnderruns}×); it now keeps {stream.QueuedBlocks * BlockFrames * 1000 / Rate} ms queued.");
        }
    }

    private void Render(float[] block)
    {
        lock (mixer) mixer.Render(block);
    }

    private void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        Log.Warning($"No audio device ({e.GetType().Name}: {e.Message}); the game runs silently.");
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
        lock (mixer) mixer.StopAll();
    }
}
