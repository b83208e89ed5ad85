namespace Zorbit.Tests;

/// <summary>A loader the test completes by hand (or at once, when started with a result); counts its starts and disposals.</summary>
internal sealed class ProbeLoader : AbstractResourceLoader
{
    public int Inits { get; private set; }

    public int Disposals { get; private set; }

    public static ProbeLoader Load(string url, LoaderDelgate? callback = null, object? resultAtOnce = null) =>
        resultAtOnce is null ? AutoNew<ProbeLoader>(url, callback) : AutoNew<ProbeLoader>(url, callback, false, resultAtOnce);

    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Inits++;
        if (args.Length > 0 && args[0] is { } result)
        {
            OnFinish(result);
        }
    }

    public void Complete(object? result) => OnFinish(result);

    protected override void DoDispose() => Disposals++;
}

/// <summary>A second loader type, to show that pools are per type.</summary>
internal sealed class OtherProbeLoader : AbstractResourceLoader
{
    public override void Init(string url, object?[] args) => base.Init(url, args);
}

/// <summary>A loader holding one <see cref="ProbeLoader"/> for "{url}/inner", released when it is disposed: a chain of two.</summary>
internal sealed class ChainLoader : AbstractResourceLoader
{
    public ProbeLoader? Inner { get; private set; }

    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Inner = ProbeLoader.Load(url + "/inner", null, "inner result");
        OnFinish("outer result");
    }

    protected override void DoDispose() => Inner!.Release();
}
