namespace Orvex.Ads;

/// <summary>
/// The device's emulated ad network, which every emulated ad SDK talks to: it decides whether a request
/// gets an ad (<see cref="AdNetworkSettings.FillRate"/>), delays each answer by the latency, plays the
/// failures the settings ask for, shows ads on a full-screen overlay or a banner drawn over the game, and
/// owns the device's UI thread on which SDKs make some of their reports.
/// </summary>
/// <remarks>
/// It lives on the hidden scene object "[AdNetwork]", which survives scene changes and is made on first
/// use of <see cref="Current"/>. Answers are timed in real (unscaled) seconds and given on the frame
/// thread during the network's frame update, never inside the call that asked, and at the earliest in the
/// next frame.
/// </remarks>
public sealed class AdNetwork : Behaviour
{
    /// <summary>The name of the network's scene object.</summary>
    public const string ObjectName = "[AdNetwork]";

    static AdNetwork? s_current;

    readonly List<Answer> _answers = new();
    readonly List<Answer> _due = new();
    AdNetworkSettings _settings = new();
    Random _random = new();
    long _asked;
    DeviceUiThread? _uiThread;
    AdOverlay? _fullScreen;
    AdOverlay? _banner;

    AdNetwork()
    {
    }

    readonly record struct Answer(double Due, int AskedInFrame, long Order, Action Work);

    /// <summary>The ad network of the running engine, made on first use (frame thread only).</summary>
    public static AdNetwork Current
    {
        get
        {
            if (!Exists(s_current) || s_current.SceneObject.Engine != Engine.Current)
            {
                var host = new SceneObject(ObjectName);
                DontDestroyOnLoad(host);
                s_current = host.AddComponent<AdNetwork>();
            }
            return s_current;
        }
    }

    /// <summary>How the network behaves; a new value takes effect for the requests made after it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value of the settings is out of range.</exception>
    public AdNetworkSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
            _random = value.Seed is { } seed ? new Random(seed) : new Random();
        }
    }

    /// <summary>Whether a full-screen ad is on screen.</summary>
    public bool IsShowingFullScreenAd => _fullScreen?.Showing is not null;

    /// <summary>Whether a banner is on screen.</summary>
    public bool IsShowingBanner => _banner?.Showing is not null;

    /// <summary>The full-screen overlay, made on first use.</summary>
    internal AdOverlay FullScreen => _fullScreen ??= AdOverlay.Create(Node, banner: false);

    /// <summary>The banner overlay, made on first use.</summary>
    internal AdOverlay Banner => _banner ??= AdOverlay.Create(Node, banner: true);

    /// <summary>The managed id of the device UI thread (made on first use).</summary>
    internal int UiThreadId => UiThread.ManagedThreadId;

    DeviceUiThread UiThread => _uiThread ??= new DeviceUiThread();

    /// <summary>Draws whether a request gets an ad, by the fill rate.</summary>
    internal bool Fills() => _settings.FillRate >= 1 || _random.NextDouble() < _settings.FillRate;

    /// <summary>Runs <paramref name="work"/> on the frame thread once the latency has passed.</summary>
    internal void AfterLatency(Action work) => After(_settings.Latency, work);

    /// <summary>Runs <paramref name="work"/> on the frame thread <paramref name="seconds"/> real seconds from now, at the earliest next frame.</summary>
    internal void After(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _answers.Add(new Answer(Time.UnscaledTime + seconds, Time.FrameCount, _asked++, work));
    }

    /// <summary>Runs <paramref name="work"/> on the device UI thread and waits until it is done.</summary>
    internal void OnUiThread(Action work) => UiThread.Run(work);

    /// <inheritdoc/>
    protected override void Update()
    {
        double now = Time.UnscaledTime;
        int frame = Time.FrameCount;
        foreach (Answer answer in _answers)
        {
            if (answer.Due <= now && answer.AskedInFrame < frame)
            {
                _due.Add(answer);
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        // By hand: a lambda over now and frame would cost a closure every frame, answers due or not.
        int kept = 0;
        for (int i = 0; i < _answers.Count; i++)
        {
            Answer answer = _answers[i];
            if (!(answer.Due <= now && answer.AskedInFrame < frame))
            {
                _answers[kept++] = answer;
            }
        }
        _answers.RemoveRange(kept, _answers.Count - kept);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        try
        {
            foreach (Answer answer in _due)
            {
                try
                {
                    answer.Work();
                }
                catch (Exception ex)
                {
                    Console.LogException(ex, "an answer of the ad network");
                }
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _uiThread?.Dispose();
        _uiThread = null;
        if (s_current == this)
        {
            s_current = null;
        }
    }
}
