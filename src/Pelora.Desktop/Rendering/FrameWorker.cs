using System.Runtime.ExceptionServices;

namespace Pelora.Desktop.Rendering;

/// <summary>
/// A thread of its own that runs one job a frame beside the main thread. The job marks each stage it has
/// finished, and the main thread waits for a stage only when it needs what that stage made. A failure in
/// the job is thrown on the main thread at its next wait. Nothing is allocated in a frame.
/// </summary>
internal sealed class FrameWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly Action<FrameWorker> _job;
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim[] _stages;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;
    private bool _running;

    public FrameWorker(string name, int stages, Action<FrameWorker> job)
    {
        _job = job;
        _stages = new ManualResetEventSlim[stages];
        for (int i = 0; i < stages; i++) _stages[i] = new ManualResetEventSlim(false);
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>Hands the job to the thread; what it reads must not change until <see cref="Finish"/>.</summary>
    public void Start()
    {
        if (_running) throw new InvalidOperationException("The job is already running");
        foreach (var stage in _stages) stage.Reset();
        _running = true;
        _go.Release();
    }

    /// <summary>Called by the job when a stage is done.</summary>
    public void Done(int stage) => _stages[stage].Set();

    /// <summary>Waits until the job has done a stage, throwing what it failed with.</summary>
    public void WaitFor(int stage)
    {
        if (!_running) return;
        _stages[stage].Wait();
        Rethrow();
    }

    /// <summary>Waits for the whole job; safe to call when none is running.</summary>
    public void Finish()
    {
        if (!_running) return;
        _stages[^1].Wait();
        _running = false;
        Rethrow();
    }

    private void Rethrow()
    {
        if (_failure is not { } failure) return;
        _failure = null;
        _running = false;
        failure.Throw();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            try
            {
                _job(this);
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            // Every stage counts as reached, so that no wait outlives the job.
            foreach (var stage in _stages) stage.Set();
        }
    }

    public void Dispose()
    {
        // A job in flight finishes before the thread stops.
        if (_running) _stages[^1].Wait();
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        foreach (var stage in _stages) stage.Dispose();
    }
}
