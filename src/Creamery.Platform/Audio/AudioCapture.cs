namespace Creamery.Platform;

/// <summary>
/// The offline mix of a headless run: every frame the world's audio is mixed up to the frame's time, into 16-bit
/// samples kept in memory, then written as a mono 44.1 kHz WAV file.
/// </summary>
public sealed class AudioCapture
{
    private short[] _samples = new short[AudioService.SampleRate * 10];
    private readonly float[] _block = new float[4096];
    private int _count;
    private double _time;

    public int SampleCount => _count;
    public double Seconds => _count / (double)AudioService.SampleRate;
    public ReadOnlySpan<short> Samples => _samples.AsSpan(0, _count);

    /// <summary>Mixes what <paramref name="dt"/> more seconds of play hold.</summary>
    public void Advance(AudioService audio, float dt)
    {
        _time += dt;
        long due = (long)Math.Round(_time * AudioService.SampleRate);
        while (_count < due)
        {
            int n = (int)Math.Min(_block.Length, due - _count);
            var block = _block.AsSpan(0, n);
            audio.Mix(block);
            if (_count + n > _samples.Length) Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + n));
            for (int i = 0; i < n; i++) _samples[_count + i] = (short)Math.Clamp(MathF.Round(block[i] * 32767f), -32768f, 32767f);
            _count += n;
        }
    }

    /// <summary>Writes the mix as a 16-bit mono PCM WAV file.</summary>
    public void WriteWav(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        WriteWav(fs);
    }

    public void WriteWav(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int bytes = _count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(AudioService.SampleRate);
        w.Write(AudioService.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        for (int i = 0; i < _count; i++) w.Write(_samples[i]);
    }

    /// <summary>Level figures of the mix: RMS in dBFS, peak, samples at full scale, and the share of 100-ms windows above −50 dBFS RMS.</summary>
    public (double rmsDb, double peak, int clipped, double audibleShare) Measure(double audibleDb = -50)
    {
        double sum = 0; int peak = 0, clipped = 0;
        int window = AudioService.SampleRate / 10, windows = 0, audible = 0;
        double wsum = 0; int wn = 0;
        for (int i = 0; i < _count; i++)
        {
            int s = _samples[i];
            double v = s / 32768.0;
            sum += v * v;
            wsum += v * v;
            int a = Math.Abs(s);
            if (a > peak) peak = a;
            if (s >= 32767 || s <= -32768) clipped++;
            if (++wn == window)
            {
                windows++;
                if (10 * Math.Log10(wsum / wn + 1e-20) > audibleDb) audible++;
                wsum = 0; wn = 0;
            }
        }
        double rms = _count == 0 ? -200 : 10 * Math.Log10(sum / _count + 1e-20);
        return (rms, peak / 32768.0, clipped, windows == 0 ? 0 : audible / (double)windows);
    }
}
