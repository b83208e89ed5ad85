using System.Collections.Concurrent;

namespace Orvex.Ads;

/// <summary>
/// The device's UI thread, on which ad SDKs make some of their reports. The frame thread hands it work and
/// waits until that work is done, so a report always reaches the SDK's listener before the frame goes on,
/// yet the listener runs on another thread, as on a device.
/// </summary>
internal sealed class DeviceUiThread : IDisposable
{
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(5);

    readonly BlockingCollection<(Action Work, ManualResetEventSlim Done)> _work = new();
    readonly Thread _thread;

    public DeviceUiThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Device UI thread" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on the UI thread and waits for it; an error it raises is reported to the console.</summary>
    public void Run(Action work)
    {
        // Left undisposed when the wait gives up: the UI thread still sets it later.
        var done = new ManualResetEventSlim();
        _work.Add((work, done));
        if (done.Wait(s_patience))
        {
            done.Dispose();
            return;
        }
        Console.LogWarning($"The device UI thread took more than {s_patience.TotalSeconds} s over an ad report; the frame goes on without it.");
    }

    void Run()
    {
        foreach ((Action work, ManualResetEventSlim done) in _work.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Console.LogException(ex, "an ad report on the device UI thread");
            }
            finally
            {
                done.Set();
            }
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(s_patience);
    }
}
