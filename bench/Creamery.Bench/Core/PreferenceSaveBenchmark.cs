using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Core;

/// <summary>
/// One write of a file-backed store the size of a game's progress (a few flags and a 2 KB save document): the cost
/// of the end-of-frame write in a frame in which the money changed, on the game's thread.
/// </summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class PreferenceSaveBenchmark
{
    private string _folder = "";
    private FilePreferenceStore _store = null!;
    private int _money;

    [Params(false, true)]
    public bool Background;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "creamery-bench-" + Guid.NewGuid().ToString("N"));
        _store = new FilePreferenceStore(_folder, new Log(echo: false), Background);
        _store.SetString("SaveFile", new string('x', 2048));
        foreach (var k in new[] { "Onboarding_Basic", "Onboarding_Zone", "Onboarding_Upgrade", "LevelIndex", "CharacterModel" })
            _store.SetInt(k, 1);
        _store.Save();
    }

    [Benchmark]
    public void MoneyChangedThisFrame()
    {
        _store.SetString("MoneyOwned", (++_money).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _store.FlushIfDirty();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.WaitForWrites();
        Directory.Delete(_folder, recursive: true);
    }
}
