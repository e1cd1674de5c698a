namespace FeralArena.Bench;

/// <summary>
/// A fixed load beside a measurement: threads that keep a core each busy with arithmetic until
/// disposed, so a rendered budget can be checked on a machine with other work as well as at rest.
/// </summary>
internal sealed class BusyLoad : IDisposable
{
    private readonly Thread[] _threads;
    private volatile bool _stop;

    public BusyLoad(int threads)
    {
        _threads = new Thread[threads];
        for (var i = 0; i < threads; i++)
        {
            _threads[i] = new Thread(Spin) { IsBackground = true, Name = $"busy load {i}" };
            _threads[i].Start(i);
        }
    }

    /// <summary>The load the results page runs beside its loaded runs: half the cores.</summary>
    public static int HalfTheCores => Math.Max(1, Environment.ProcessorCount / 2);

    public int Threads => _threads.Length;

    public void Dispose()
    {
        _stop = true;
        foreach (var t in _threads)
        {
            t.Join();
        }
    }

    private void Spin(object? seed)
    {
        var x = 1.0 + (int)seed!;
        while (!_stop)
        {
            for (var i = 0; i < 10_000; i++)
            {
                x = (x * 1.0000001) + 1e-9;
            }
        }

        GC.KeepAlive(x);
    }
}
