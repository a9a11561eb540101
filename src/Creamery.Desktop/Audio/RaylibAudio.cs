using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>
/// The world's audio through the sound card: one raylib audio stream (mono, 16-bit, 44.1 kHz) that the world's
/// mixer fills a block at a time whenever raylib has played one, called once a frame from the main loop. Without a
/// usable audio device the game runs silent with one warning.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int Block = 2048; // frames of a stream buffer: about 46 ms

    private readonly World _world;
    private readonly AudioService _audio;
    private AudioStream _stream;
    private readonly float[] _mix = new float[Block];
    private readonly short[] _pcm = new short[Block];
    private bool _open;

    public RaylibAudio(World world)
    {
        _world = world;
        _audio = world.Audio;
    }

    /// <summary>Opens the device and starts the stream; false (and one warning) when there is no device.</summary>
    public bool Open()
    {
        try
        {
            // raylib's own complaint about a missing device would be a second warning: ours says it
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaQuiet.Install();
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Console.Error.WriteLine("warning: no audio device; the game runs silent");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(Block);
            _stream = Raylib.LoadAudioStream(AudioService.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Console.Error.WriteLine("warning: the audio stream did not open; the game runs silent");
                Raylib.CloseAudioDevice();
                return false;
            }
            _open = true;
            Fill(); // both buffers start full
            Fill();
            Raylib.PlayAudioStream(_stream);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"warning: audio is unavailable ({e.Message}); the game runs silent");
            return false;
        }
    }

    /// <summary>
    /// Tops the stream up: one block for each buffer raylib has finished playing. The settings are read here too, so
    /// a volume changed while the game stands paused is heard at once.
    /// </summary>
    public void Pump()
    {
        if (!_open) return;
        _audio.ReadSettings(_world.Store);
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++) Fill();
    }

    private void Fill()
    {
        _audio.Mix(_mix);
        for (int i = 0; i < Block; i++) _pcm[i] = (short)Math.Clamp(MathF.Round(_mix[i] * 32767f), -32768f, 32767f);
        fixed (short* p = _pcm) Raylib.UpdateAudioStream(_stream, p, Block);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
