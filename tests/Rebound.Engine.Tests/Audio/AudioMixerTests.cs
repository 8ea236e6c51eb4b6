/*
 * Tests AudioMixer by playing generated clips, rendering the mix into arrays and measuring the
 * samples, so no sound device is involved. Zap and Sine make the clips, Render pulls the mix in
 * blocks and Peak reads the level at its end; two small streams act as decoders, one well-behaved
 * and one that fails. The tests build their own mixers, and sound advances as samples are
 * rendered, so the order of Play, Render and the assertions is the timeline.
 */
using Rebound.Engine.Audio;

namespace Rebound.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44100;

    /// <summary>A falling zap like the block-hit sound, peaking at 0.5, optionally riding on a DC offset.</summary>
    private static AudioClip Zap(string name = "zap", float dc = 0f, float seconds = 0.3f)
    {
        // The default 0.3 s gives 13230 mono samples.
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // The pitch falls from 1700 Hz to 200 Hz over 0.3 s. Summing the phase step by step
            // keeps the wave continuous while its frequency changes; a clip longer than 0.34 s
            // would take the frequency below zero.
            phase += 2 * Math.PI * (1700 - 5000 * t) / Rate;
            // Sign turns the sine into a square wave, and the exponential fades it from 0.5 to
            // about 0.08 at 0.3 s. The offset is added after the fade, so it stays constant to the
            // last sample.
            s[i] = (float)(0.5 * Math.Exp(-6 * t) * Math.Sign(Math.Sin(phase))) + dc;
        }
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>
    /// A mono 500 Hz tone. Its rate may differ from the mixer's, which the resampling test uses.
    /// </summary>
    private static AudioClip Sine(string name, float amplitude, int rate = Rate, double seconds = 1) =>
        new(name, Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * 500 * i / rate)).ToArray(), 1, rate);

    /// <summary>
    /// Looks only at the tail, so start-up delay and fades stay out of the measurement: 0.02 s is
    /// 882 frames, or 1764 interleaved samples.
    /// </summary>
    private static float Peak(float[] output, double lastSeconds) => output.TakeLast((int)(lastSeconds * Rate) * 2).Max(MathF.Abs);

    /// <summary>
    /// Returns interleaved stereo, two floats a frame, rendered 512 frames at a time. The last
    /// block may be shorter: 0.1 s is 8820 floats, which ends with a block of 628.
    /// </summary>
    private static float[] Render(AudioMixer mixer, double seconds)
    {
        var out_ = new float[(int)(seconds * Rate) * 2];
        for (int at = 0; at < out_.Length; at += 1024) mixer.Render(out_.AsSpan(at, Math.Min(1024, out_.Length - at)));
        return out_;
    }

    [Fact]
    public void A_storm_of_offset_clips_over_music_never_clips_and_never_drifts()
    {
        var mixer = new AudioMixer(Rate);
        // Voices are limited per clip, so three different clips let more zaps overlap than one
        // would.
        var zaps = Enumerable.Range(0, 3).Select(k => Zap("zap" + k, dc: -0.045f)).ToArray();
        var music = new AudioClip("music", Enumerable.Range(0, Rate).Select(i => 0.35f * MathF.Sin(i * 0.05f)).ToArray(), 1, Rate);
        mixer.Play(music, 0.5f, loop: true);
        var output = new List<float>();
        // 441 stereo frames are 10 ms at this rate, so 800 steps make the 8 seconds.
        var block = new float[2 * 441];
        double rawPeak = 0;
        for (int step = 0; step < 800; step++) // 8 s; a new zap every 10 ms, like a hundred balls hitting blocks
        {
            mixer.Play(zaps[step % zaps.Length], 1f, loop: false);
            rawPeak = Math.Max(rawPeak, mixer.Voices.Count(v => v.IsPlaying) * 0.5 / 2);
            mixer.Render(block);
            output.AddRange(block);
        }
        // At 0.25 a voice, passing 1.5 takes at least seven voices playing at once. Without this
        // check the peak test could pass with nothing to limit.
        Assert.True(rawPeak > 1.5, "the fixture must be able to clip an unlimited mix");
        Assert.True(mixer.LimiterGain < 1f);
        Assert.True(output.Max(MathF.Abs) <= AudioMixer.MaxPeak, $"peak {output.Max(MathF.Abs)}");
        // The zaps carry an offset of -0.045 each, which would add up across voices; a mean near
        // zero in every window shows it is removed throughout.
        for (int w = 0; w + Rate <= output.Count; w += Rate) // 0.5 s of stereo frames
            Assert.InRange(output.Skip(w).Take(Rate).Average(), -0.01, 0.01);
        // The RMS guards against meeting the peak limit by simply turning the mix almost silent.
        // The first half second is left out.
        double rms = Math.Sqrt(output.Skip(Rate).Average(x => (double)x * x));
        Assert.True(rms > 0.15, $"a storm stays loud: RMS {rms:0.000}");
    }

    [Fact]
    public void A_lone_sound_passes_unchanged_and_late_by_the_look_ahead_only()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Zap();
        mixer.Play(clip, 1f, loop: false);
        var output = Render(mixer, 0.4);
        Assert.Equal(1f, mixer.LimiterGain);
        // The clip's first sample is already 0.5, so the first non-zero output frame marks the
        // mixer's own delay, here allowed up to 100 frames or about 2.3 ms.
        int delay = Enumerable.Range(0, 200).First(i => output[2 * i] != 0f);
        Assert.InRange(delay, 1, 100);
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(output[2 * (delay + i)], output[2 * (delay + i) + 1]); // mono plays on both sides
            Assert.Equal(clip.Samples[i], output[2 * (delay + i)], 0.02f); // only the 10 Hz DC blocker touches it
        }
    }

    [Fact]
    public void Each_clip_keeps_its_newest_voices_and_same_clip_voices_share_loudness()
    {
        var mixer = new AudioMixer(Rate, voicesPerClip: 4);
        var zap = Zap();
        var tone = Sine("tone", 0.2f);
        var other = mixer.Play(Zap("other"), 1f, false);
        var voices = Enumerable.Range(0, 6).Select(_ => mixer.Play(zap, 1f, false)).ToArray();
        // Six plays against a limit of four: the two oldest stop counting as playing at once,
        // while the voice of the other clip is untouched.
        Assert.Equal(new[] { false, false, true, true, true, true }, voices.Select(v => v.IsPlaying));
        Assert.True(other.IsPlaying);
        Render(mixer, 0.01); // the stolen two fade out within 5 ms and are gone
        // Four zaps and the other clip's voice remain.
        Assert.Equal(5, mixer.Voices.Count);

        var alone = new AudioMixer(Rate);
        alone.Play(tone, 1f, false);
        var pair = new AudioMixer(Rate);
        pair.Play(tone, 1f, false);
        pair.Play(tone, 1f, false);
        float one = Peak(Render(alone, 0.1), 0.02), two = Peak(Render(pair, 0.1), 0.02);
        // Two equal tones in step would double to 0.4. Sharing loudness scales each by 1/√2, so
        // the pair reaches about 0.283.
        Assert.Equal(one * MathF.Sqrt(2), two, 0.002f);
    }

    [Fact]
    public void Stop_pause_and_volume_act_on_the_playing_voice()
    {
        var mixer = new AudioMixer(Rate);
        var v = mixer.Play(Sine("tone", 0.2f), 1f, false);
        Assert.Equal(0.2f, Peak(Render(mixer, 0.05), 0.02), 0.01f);
        v.Pause();
        Assert.False(v.IsPlaying);
        var paused = Render(mixer, 0.05);
        // The first 90 frames, about 2 ms, must still carry sound, although IsPlaying turned false
        // before they were rendered.
        Assert.True(paused.Take(2 * 90).Max(MathF.Abs) > 0.01f, "a paused voice fades out instead of cutting off");
        Assert.Equal(0f, Peak(paused, 0.02), 0.001f);
        v.Resume();
        v.Volume = 0.5f;
        Assert.Equal(0.1f, Peak(Render(mixer, 0.1), 0.02), 0.01f);
        v.Stop();
        Assert.False(v.IsPlaying);
        var tail = Render(mixer, 0.02);
        Assert.True(tail.Take(2 * 90).Max(MathF.Abs) > 0.01f, "a stopped voice fades out instead of cutting off");
        Assert.Equal(0f, Peak(tail, 0.01), 0.001f);
        // A stopped voice leaves the list once its fade has been rendered, unlike a paused one,
        // which could be resumed above.
        Assert.Empty(mixer.Voices);

        var looping = mixer.Play(Sine("tone", 0.2f), 1f, loop: true);
        // Nothing is rendered between this call and the checks, so the voices must go at once,
        // without waiting for a fade.
        mixer.StopAll(); // a device that failed: nothing keeps counting as playing
        Assert.False(looping.IsPlaying);
        Assert.Empty(mixer.Voices);
    }

    /// <summary>
    /// Plays a ramp, rising on the left and mirrored on the right. Each frame has its own value, so
    /// a skipped, repeated or swapped frame changes the output.
    /// </summary>
    private sealed class CountingStream(int frames) : IAudioStream
    {
        private int at;
        public int Reads, MaxRead;
        public int Read(float[] buffer, int offset, int count)
        {
            // Count is in floats and n in frames. With 100 frames left, a request for 512 floats
            // gives 100 frames and returns 200; at the end it returns 0 until Rewind.
            int n = Math.Min(count / 2, frames - at);
            for (int i = 0; i < n; i++, at++)
            {
                buffer[offset + 2 * i] = at / (float)frames;
                buffer[offset + 2 * i + 1] = -at / (float)frames;
            }
            Reads++;
            MaxRead = Math.Max(MaxRead, n);
            return n * 2;
        }
        public void Rewind() => at = 0;
        public void Dispose() { }
    }

    [Fact]
    public void A_streamed_loop_is_read_in_blocks_and_sounds_like_the_same_loop_held_in_memory()
    {
        const int Frames = 3000;
        var stream = new CountingStream(Frames);
        var streamed = new AudioClip("tune", 2, Rate, Frames, () => stream);
        Assert.Empty(streamed.Samples);
        var held = new float[Frames * 2];
        // A second stream fills the in-memory copy, so this one big read does not count in the
        // MaxRead of the stream under test.
        var probe = new CountingStream(Frames);
        probe.Read(held, 0, held.Length);

        var a = new AudioMixer(Rate);
        a.Play(streamed, 1f, loop: true);
        var b = new AudioMixer(Rate);
        b.Play(new AudioClip("tune", held, 2, Rate), 1f, loop: true);
        var fromStream = Render(a, 0.5); // 7.35 passes
        var fromMemory = Render(b, 0.5);

        Assert.True(stream.MaxRead < Frames, "the tune is decoded a block at a time, never whole");
        // Two silent outputs would also be equal, so the sound must be shown to be there first.
        Assert.True(fromMemory.Max(MathF.Abs) > 0.3f);
        // Compared without tolerance: the seven wraps from end to start must match sample for
        // sample.
        Assert.Equal(fromMemory, fromStream);
    }

    /// <summary>
    /// Delivers two full reads and then throws, like a decoder meeting damaged data partway through
    /// a tune.
    /// </summary>
    private sealed class BreakingStream : IAudioStream
    {
        private int reads;
        public int Read(float[] buffer, int offset, int count)
        {
            if (++reads > 2) throw new InvalidDataException("bad page");
            Array.Fill(buffer, 0.1f, offset, count);
            return count;
        }
        public void Rewind() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_stream_that_breaks_ends_its_own_voice_and_the_mix_goes_on()
    {
        var mixer = new AudioMixer(Rate);
        // A million frames last over 22 s, so within the 0.3 s rendered the voice can end only
        // through the failure, not by reaching its end.
        var tune = mixer.Play(new AudioClip("tune", 2, Rate, 1_000_000, () => new BreakingStream()), 1f, loop: true);
        var tone = mixer.Play(Sine("tone", 0.2f), 1f, false);
        var output = Render(mixer, 0.3);
        Assert.False(tune.IsPlaying);
        Assert.True(tone.IsPlaying);
        // The tail holds the tone at its usual level, so the broken voice neither silenced the mix
        // nor left anything in it.
        Assert.Equal(0.2f, Peak(output, 0.05), 0.02f);
        // The exception does not come out of Render; it is left in a queue as a message naming the
        // clip.
        Assert.True(mixer.Failures.TryDequeue(out var message));
        Assert.Contains("tune", message);
    }

    [Fact]
    public void A_clip_at_half_the_rate_is_resampled_to_twice_as_many_frames()
    {
        var mixer = new AudioMixer(Rate);
        // 0.1 s at 22050 Hz is 2205 samples, which must become 4410 output frames.
        var v = mixer.Play(Sine("slow", 0.3f, Rate / 2, 0.1), 1f, false);
        var output = Render(mixer, 0.2);
        // Halving the index into interleaved samples gives the frame. Played without resampling,
        // the sound would end near frame 2205, far below the accepted 4440 to 4510.
        int last = Array.FindLastIndex(output, x => MathF.Abs(x) > 0.1f) / 2;
        Assert.InRange(last, 4410 - 50 + 80, 4410 + 100); // 0.1 s of sound, plus the look-ahead delay
        // 4000 floats are the first 2000 frames, about 45 ms, so the measured stretch lies wholly
        // inside the sound.
        Assert.Equal(0.3f, Peak(output.Take(4000).ToArray(), 0.04), 0.02f); // the 500 Hz tone keeps its level
        Assert.False(v.IsPlaying);
    }
}
