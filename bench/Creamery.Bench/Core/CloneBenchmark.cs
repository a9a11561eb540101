using BenchmarkDotNet.Attributes;

namespace Creamery.Bench.Core;

/// <summary>
/// Cloning a 20-node template that carries 10 behaviours with a few fields each, references into the tree and a
/// list of references. The clone is destroyed at once (outside the frame, as the end of a frame would) so the scene
/// does not grow; <see cref="CloneAndDestroy"/> therefore includes the destroy and 1/256 of an empty frame.
/// </summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class CloneBenchmark
{
    [Serializable]
    public class Stock
    {
        public int capacity = 4;
        public int current;
    }

    public sealed class Slot : Behaviour
    {
        public int index;
        public float spacing = 0.3f;
        public bool occupied;
        public Transform? anchor;
    }

    public sealed class Tray : Behaviour
    {
        public float speed = 2f;
        public Color tint = Color.white;
        public Transform? top;
        public Slot? first;
        public List<Transform> points = new();
        public Stock stock = new();
        public Mesh? mesh;
    }

    private sealed class Busy : Behaviour { }

    private World _world = null!;
    private GameObject _template = null!;

    /// <summary>Coroutines running elsewhere in the scene while the clones come and go.</summary>
    [Params(0, 2000)]
    public int OtherRoutines;

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var busy = new GameObject("busy").AddComponent<Busy>();
        for (int i = 0; i < OtherRoutines; i++) busy.StartCoroutine(Forever());
        _template = GameObject.CreateTemplate("customer");
        var nodes = new List<Transform> { _template.transform };
        for (int i = 1; i < 20; i++)
        {
            var go = new GameObject("node" + i);
            go.transform.SetParent(nodes[(i - 1) / 3].transform, false); // a tree three wide
            go.transform.localPosition = new Vector3(i, 0, 0);
            nodes.Add(go.transform);
        }
        var mesh = new Mesh { name = "shared" };
        Slot? firstSlot = null;
        for (int i = 0; i < 10; i++)
        {
            var host = nodes[i * 2].gameObject;
            if (i % 2 == 0)
            {
                var s = host.AddComponent<Slot>();
                s.index = i;
                s.anchor = nodes[(i * 2 + 1) % 20];
                firstSlot ??= s;
            }
            else
            {
                var t = host.AddComponent<Tray>();
                t.top = nodes[19 - i];
                t.first = firstSlot;
                t.mesh = mesh;
                for (int p = 0; p < 4; p++) t.points.Add(nodes[(i + p * 5) % 20]);
            }
        }
        for (int i = 0; i < 100; i++) Object.Instantiate(_template).DestroyNow(); // compile the copiers, grow the pools
        _world.Step(0f);
    }

    private int _sinceFlush;

    [Benchmark]
    public GameObject CloneAndDestroy()
    {
        var clone = Object.Instantiate(_template);
        clone.DestroyNow();
        // an empty frame now and then lets the world drop the destroyed clones from its start queue
        if (++_sinceFlush == 256)
        {
            _sinceFlush = 0;
            _world.Step(0f);
        }
        return clone;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
