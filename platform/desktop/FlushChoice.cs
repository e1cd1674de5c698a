namespace FeralArena.Platform.Rendering;

/// <summary>
/// Whether the renderer flushes as it goes under software GL, decided by timing both. Flushing
/// every few thousand triangles lets the driver's raster threads start while this thread prepares
/// the rest, which pays when they have cores to themselves; on a machine busy with other work the
/// same flushes made the frame wait on them, up to twice as long. So the renderer plays short
/// alternating windows of frames with and without, keeps the faster way for a while, and asks again.
/// </summary>
internal sealed class FlushChoice
{
    /// <summary>Frames in one window of a probe; the first <see cref="Settle"/> of them carry the other way's rasterising and are not timed.</summary>
    public const int Window = 10;

    public const int Settle = 2;

    /// <summary>Windows in one probe, taking turns (half of them each way).</summary>
    public const int Windows = 6;

    /// <summary>Frames the chosen way is kept before the next probe.</summary>
    public const int Hold = 600;

    /// <summary>Frames before the first probe: a scene's first frames build programs and upload meshes.</summary>
    public const int FirstProbeAfter = 120;

    /// <summary>The other way must be faster by this share to be taken (noise on a busy machine is larger than a small gain).</summary>
    public const double Margin = 0.04;

    private readonly double[] _on = new double[Windows / 2 * (Window - Settle)];
    private readonly double[] _off = new double[Windows / 2 * (Window - Settle)];
    private int _onCount;
    private int _offCount;
    private int _frame = Hold - FirstProbeAfter;
    private bool _probing;
    private bool _chosen = true;

    /// <summary>Whether this frame flushes as it goes.</summary>
    public bool On { get; private set; } = true;

    /// <summary>Probes finished, and how many of them chose to flush.</summary>
    public int Probes { get; private set; }

    public int ProbesOn { get; private set; }

    /// <summary>Frames drawn flushing and without, since the start.</summary>
    public long FramesOn { get; private set; }

    public long FramesOff { get; private set; }

    /// <summary>Takes the last frame's drawing time (ms, to the end of its presenting) and sets <see cref="On"/> for the next frame.</summary>
    public void FrameDone(double ms)
    {
        if (On)
        {
            FramesOn++;
        }
        else
        {
            FramesOff++;
        }

        if (!_probing)
        {
            if (++_frame >= Hold)
            {
                _probing = true;
                _frame = 0;
                _onCount = _offCount = 0;
                On = _chosen;
            }

            return;
        }

        var inWindow = _frame % Window;
        if (inWindow >= Settle && ms > 0 && double.IsFinite(ms))
        {
            if (On)
            {
                _on[_onCount++] = ms;
            }
            else
            {
                _off[_offCount++] = ms;
            }
        }

        _frame++;
        if (_frame % Window != 0)
        {
            return;
        }

        if (_frame < Window * Windows)
        {
            On = !On;
            return;
        }

        var on = Median(_on, _onCount);
        var off = Median(_off, _offCount);
        _chosen = _chosen ? !(off < on * (1 - Margin)) : on < off * (1 - Margin);
        Probes++;
        ProbesOn += _chosen ? 1 : 0;
        On = _chosen;
        _probing = false;
        _frame = 0;
    }

    private static double Median(double[] values, int count)
    {
        if (count == 0)
        {
            return double.PositiveInfinity;
        }

        Array.Sort(values, 0, count);
        return values[count / 2];
    }
}
