using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Tweening;

/// <summary>
/// One tween frame with the load the shop reserves for: 3,125 running tweens (moves, scales and float tweens)
/// and 1,950 running sequences of two or three children. Durations are long so nothing finishes while measured.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenUpdateBench
{
    public const int Tweens = 3125;
    public const int Sequences = 1950;

    private World _world = null!;
    private TweenService _service = null!;
    private readonly float[] _values = new float[Tweens + Sequences];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _service = _world.Tweens;
        // children of the sequences count as tweens too
        _service.SetCapacity(Tweens + Sequences * 3, Sequences);
        var root = new GameObject("root").transform;
        var transforms = new Transform[Tweens + Sequences];
        for (int i = 0; i < transforms.Length; i++)
        {
            transforms[i] = new GameObject("o" + i).transform;
            if (i % 4 == 3) transforms[i].SetParent(root, false);
        }
        var values = _values;
        for (int i = 0; i < Tweens; i++)
        {
            var t = transforms[i];
            switch (i % 3)
            {
                case 0: t.MoveTo(new Vector3(i, 1, 2), 1e6f); break;
                case 1: t.ScaleTo(2f, 1e6f).SetEase(Ease.OutBack); break;
                default:
                    int k = i;
                    _service.To(() => values[k], v => values[k] = v, 10f, 1e6f).SetEase(Ease.InOutSine);
                    break;
            }
        }
        for (int i = 0; i < Sequences; i++)
        {
            var t = transforms[Tweens + i];
            var s = _service.NewSequence()
                .Append(t.LocalMoveTo(new Vector3(0, 1, 0), 1e6f))
                .Join(t.ScaleTo(1.5f, 5e5f).SetLoops(2, LoopType.Yoyo));
            if (i % 2 == 0)
            {
                int k = Tweens + i;
                s.Insert(0.1f, _service.To(() => values[k], v => values[k] = v, 1f, 1e6f));
            }
            s.SetLoops(-1, LoopType.Yoyo);
        }
        // warm up: every tween and sequence starts up and the active list is compacted
        for (int i = 0; i < 20; i++) _service.Update(1f / 60f);
        if (_service.PlayingCount != Tweens + Sequences)
            throw new InvalidOperationException($"expected {Tweens + Sequences} running, got {_service.PlayingCount}");
    }

    [Benchmark]
    public void UpdateOneFrame() => _service.Update(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
