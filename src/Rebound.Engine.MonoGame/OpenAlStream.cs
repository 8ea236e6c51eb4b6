// One OpenAL source fed from a thread of its own: short blocks of 16-bit stereo are queued as soon as the
// device has played one, so the sound keeps going however long a frame takes. The queue starts short (low
// latency) and grows by two blocks each time the source ran dry, up to the number of buffers, so a machine
// too busy to run the thread in time gets a longer but unbroken stream. MonoGame reserves every source
// of its device up front, so the stream borrows the source of a DynamicSoundEffectInstance that is never
// played through MonoGame (MonoGame only services instances it plays) and hands it back on Dispose.
using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Rebound.Engine.MonoGame;

internal sealed unsafe class OpenAlStream : IDisposable
{
    private const string Lib = "openal";
    private const int AL_FORMAT_STEREO16 = 0x1103, AL_SOURCE_STATE = 0x1010, AL_PLAYING = 0x1012;
    private const int AL_BUFFERS_PROCESSED = 0x1016, AL_SOURCE_RELATIVE = 0x202, AL_BUFFER = 0x1009, AL_NO_ERROR = 0;

    [DllImport(Lib)] private static extern void alGenBuffers(int n, uint* buffers);
    [DllImport(Lib)] private static extern void alDeleteBuffers(int n, uint* buffers);
    [DllImport(Lib)] private static extern void alBufferData(uint buffer, int format, void* data, int size, int freq);
    [DllImport(Lib)] private static extern void alSourceQueueBuffers(uint source, int n, uint* buffers);
    [DllImport(Lib)] private static extern void alSourceUnqueueBuffers(uint source, int n, uint* buffers);
    [DllImport(Lib)] private static extern void alGetSourcei(uint source, int param, int* value);
    [DllImport(Lib)] private static extern void alSourcei(uint source, int param, int value);
    [DllImport(Lib)] private static extern void alSourcePlay(uint source);
    [DllImport(Lib)] private static extern void alSourceStop(uint source);
    [DllImport(Lib)] private static extern int alGetError();

    private readonly int rate;
    private readonly Action<float[]> render;
    private readonly float[] block;
    private readonly short[] pcm;
    private readonly uint[] buffers;
    private readonly Stack<uint> free = new();
    private readonly Thread thread;
    private readonly DynamicSoundEffectInstance holder;
    private volatile bool stopping;
    private uint source;
    private int queued, target;
    private bool playing;

    /// <param name="render">Fills one block of interleaved stereo floats; called on the stream's thread.</param>
    /// <param name="blocks">Blocks queued at first.</param>
    /// <param name="maxBlocks">Blocks the queue may grow to after the source ran dry.</param>
    public OpenAlStream(int rate, int blockFrames, int blocks, int maxBlocks, Action<float[]> render)
    {
        target = blocks;
        this.rate = rate;
        this.render = render;
        block = new float[blockFrames * 2];
        pcm = new short[blockFrames * 2];
        buffers = new uint[Math.Max(blocks, maxBlocks)];
        holder = new DynamicSoundEffectInstance(rate, AudioChannels.Stereo);
        source = BorrowedSource(holder);
        _ = alGetError(); // clears an error left by earlier calls, so Check reports only this one
        fixed (uint* b = buffers) alGenBuffers(buffers.Length, b);
        Check("creating the stream");
        alSourcei(source, AL_SOURCE_RELATIVE, 1);
        foreach (var b in buffers) free.Push(b);
        TopUp();
        Check("starting the stream");
        thread = new Thread(Run) { IsBackground = true, Name = "Audio mix", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>Set when the thread stopped on an OpenAL error.</summary>
    public string? Error { get; private set; }

    /// <summary>How many times the source ran dry and was restarted.</summary>
    public int Underruns { get; private set; }

    /// <summary>Blocks kept queued now.</summary>
    public int QueuedBlocks => target;

    private void Run()
    {
        try
        {
            while (!stopping)
            {
                TopUp();
                Thread.Sleep(2);
            }
        }
        catch (Exception e) { Error = e.Message; }
    }

    private void TopUp()
    {
        int processed;
        alGetSourcei(source, AL_BUFFERS_PROCESSED, &processed);
        for (; processed > 0; processed--)
        {
            uint b;
            alSourceUnqueueBuffers(source, 1, &b);
            free.Push(b);
            queued--;
        }
        if (queued == 0 && playing)
        {
            // Every queued block has been played: the speaker heard silence until this refill.
            Underruns++;
            target = Math.Min(buffers.Length, target + 2);
        }
        if (queued >= target) return;
        while (queued < target && free.Count > 0)
        {
            render(block);
            for (int i = 0; i < block.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(block[i] * 32767f), -32768, 32767);
            uint b = free.Pop();
            fixed (short* p = pcm) alBufferData(b, AL_FORMAT_STEREO16, p, pcm.Length * 2, rate);
            alSourceQueueBuffers(source, 1, &b);
            queued++;
        }
        int state;
        alGetSourcei(source, AL_SOURCE_STATE, &state);
        if (state != AL_PLAYING) alSourcePlay(source); // first start, or a restart after running dry
        playing = true;
        Check("queueing sound");
    }

    private static uint BorrowedSource(SoundEffectInstance instance)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        for (var t = instance.GetType(); t != null; t = t.BaseType)
        {
            object? id = t.GetField("SourceId", Flags)?.GetValue(instance) ?? t.GetProperty("SourceId", Flags)?.GetValue(instance);
            if (id != null) return Convert.ToUInt32(id);
        }
        throw new NotSupportedException("this MonoGame build does not expose its OpenAL source");
    }

    private static void Check(string what)
    {
        int e = alGetError();
        if (e != AL_NO_ERROR) throw new InvalidOperationException($"OpenAL error 0x{e:X} while {what}");
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        thread.Join(500);
        alSourceStop(source);
        alSourcei(source, AL_BUFFER, 0); // unqueues every buffer
        fixed (uint* b = buffers) alDeleteBuffers(buffers.Length, b);
        holder.Dispose(); // gives the source back to MonoGame
    }
}
