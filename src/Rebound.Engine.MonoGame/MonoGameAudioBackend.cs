// Sounds through MonoGame's OpenAL output: one SoundEffect per clip (16-bit PCM, made on first play)
// and one SoundEffectInstance per voice. Without a usable device the backend logs a single warning
// and carries on silently through the null backend, which still keeps play state by time.
using Microsoft.Xna.Framework.Audio;
using Rebound.Engine.Audio;

namespace Rebound.Engine.MonoGame;

public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly NullAudioBackend silent = new();
    private readonly List<Voice> live = new();
    private bool failed;
    private bool limitReported;

    public MonoGameAudioBackend()
    {
        try { SoundEffect.MasterVolume = 1f; } // forces the device to open now
        catch (Exception e) { Fail(e); }
    }

    public bool IsAudible => !failed;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (failed) return silent.Play(clip, volume, loop);
        try
        {
            var effect = EffectFor(clip);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var v = new Voice(instance, loop);
            live.Add(v);
            return v;
        }
        catch (InstancePlayLimitException)
        {
            if (!limitReported) { limitReported = true; Log.Warning("Too many sounds at once; extra sounds are skipped."); }
            return silent.Play(clip, volume, loop);
        }
        catch (Exception e)
        {
            Fail(e);
            return silent.Play(clip, volume, loop);
        }
    }

    public void Update()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].Finished) continue;
            live[i].Release();
            live.RemoveAt(i);
        }
    }

    private void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        Log.Warning($"No audio device ({e.GetType().Name}: {e.Message}); the game runs silently.");
    }

    private static SoundEffect EffectFor(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect se && !se.IsDisposed) return se;
        var pcm = new byte[clip.Samples.Length * 2];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            short s = (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        se = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
        clip.BackendHandle = se;
        return se;
    }

    private sealed class Voice(SoundEffectInstance instance, bool loop) : IAudioVoice
    {
        private bool released, stopped;
        private bool loopFlag = loop;

        internal bool Finished => released || stopped || instance.State == SoundState.Stopped;

        public bool IsPlaying => !released && instance.State == SoundState.Playing;
        public bool IsPaused => !released && instance.State == SoundState.Paused;

        public float Volume
        {
            get => released ? 0 : instance.Volume;
            set { if (!released) instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        // OpenAL cannot change looping on a playing source in MonoGame; the flag applies at the next play.
        public bool Loop { get => loopFlag; set => loopFlag = value; }

        public void Pause() { if (!released && instance.State == SoundState.Playing) instance.Pause(); }
        public void Resume() { if (!released && instance.State == SoundState.Paused) instance.Resume(); }

        public void Stop()
        {
            if (released) return;
            stopped = true;
            instance.Stop();
        }

        internal void Release()
        {
            if (released) return;
            released = true;
            instance.Dispose();
        }
    }
}
