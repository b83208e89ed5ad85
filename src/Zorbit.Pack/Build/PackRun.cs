/*
 * Carries one pack from the product folder to the committed output. Run scans the product and
 * works out the layout; Pack then hashes the sources, plans the assets, orders them, computes
 * their keys, builds what is not kept and writes the rest. The order is fixed, since each step
 * reads fields or plan properties that earlier steps filled. Faults of the product gather in one
 * error list while work goes on, and ThrowIfErrors ends the pack before the store is committed or
 * the state saved. An instance keeps its plans and errors, so it serves a single Run.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>One pack: scan, plan what must be built, build it in dependency order, write the output.</summary>
internal sealed class PackRun
{
    /// <summary>Goes up whenever the packer writes a bundle differently from the same sources.</summary>
    const string FormatVersion = "zorbit-pack 1";

    readonly PackOptions _options;
    /// <summary>
    /// A plain list, touched by the calling thread alone: the parallel steps hand their errors back
    /// as values, and a serial loop adds them.
    /// </summary>
    readonly List<PackError> _errors = new();
    /// <summary>
    /// Every asset with a bundle by its path, failed ones included, so that a reference to a failed
    /// asset still finds its plan.
    /// </summary>
    readonly Dictionary<string, AssetPlan> _plans = new(StringComparer.Ordinal);
    /// <summary>
    /// Concurrent because Analyze asks for the shaders of several materials at once.
    /// </summary>
    readonly ConcurrentDictionary<string, ShaderSpec> _shaders = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, IReadOnlyCollection<string>> _sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Hashes of package files by input key, with "missing" for files not found. Filled by
    /// ComputeKeys on one thread, so it needs no locking.
    /// </summary>
    readonly Dictionary<string, string> _npmHashes = new(StringComparer.Ordinal);
    IReadOnlyDictionary<string, string> _hashes = new Dictionary<string, string>();
    ProductSources _sources = null!;
    ProfileLayout _layout = null!;
    OutputStore _store = null!;
    PackState _old = null!;
    string _fingerprint = "";
    /// <summary>
    /// Set in Pack before anything can reach Make; BytesOf depends on it when a reference forces a
    /// build.
    /// </summary>
    BundleBuilder _builder = null!;

    public PackRun(PackOptions options) => _options = options;

    public PackResult Run()
    {
        // Faults found by the scan go into the shared list and do not stop the run; they are
        // thrown together with the later ones.
        _sources = ProductSources.Scan(_options.ProductFolder, _errors);
        _layout = ProfileLayout.For(_options, _sources.Root, _sources.Config);
        // Has to be asked before Pack starts, because Pack may create the folder. Null means there
        // is nothing to take back after a failure.
        string? created = OutputFolders.FirstMissing(_layout.StateFolder);
        try
        {
            return Pack();
        }
        catch (Exception) when (created is not null)
        {
            // A failed first pack leaves no empty output folder behind.
            OutputFolders.RemoveIfEmpty(_layout.StateFolder, created);
            throw;
        }
    }

    /// <summary>
    /// The lock is declared first and so released last, after the engine is disposed and the state
    /// file is written.
    /// </summary>
    PackResult Pack()
    {
        using FileStream outputLock = OutputLock.Acquire(_layout.StateFolder);
        using PackEngine engine = PackEngine.Start(_options.Assemblies);
        _fingerprint = Fingerprint();
        // Needs the fingerprint just computed, which is compared with the saved one's. ComputeKeys
        // mixes it into each key as well.
        _old = PackState.Load(_layout.StatePath, _fingerprint, _layout.OutputPrefix);
        _store = _layout.OpenStore(_old.Files);

        // Every fault of the product is reported in one run: a faulty asset is left out and the rest is still built.
        HashSources();
        // Needs the hashes of HashSources, to tell changed sources from unchanged ones.
        Plan();
        List<AssetPlan> order = Order();
        // Takes the ordered list because the key of an asset contains the keys of the assets it
        // refers to, which must be final by then.
        ComputeKeys(order);

        // Closed once the loop is done: disposing unloads the bundles that were loaded for
        // references, and the objects taken from them are needed until the last referrer is built.
        using (var references = new BundleReferences(_plans, BytesOf, SpritesOf))
        {
            _builder = new BundleBuilder(_sources, _options, engine.Types, references, ShaderOf);
            _builder.Prepare(order.Where(static p => p.Kept is null && !p.Failed).Select(static p => p.Source));
            // Runs before the loop, so that the images, atlases and other leaves a template points
            // to already have their bytes when the template resolves them.
            BuildLeaves(order.Where(static p => p.Kept is null && !p.Failed && p.Source.Kind is not (SourceKind.Template or SourceKind.Scene)).ToList());
            foreach (AssetPlan plan in order)
            {
                if (plan.Kept is { } kept)
                {
                    // Tells the store that this output from the last pack still belongs to the
                    // product.
                    _store.Keep(kept);
                }
                else if (!plan.Built)
                {
                    Build(plan);
                }
            }
        }
        // Before ThrowIfErrors, so that script errors appear in the same report as asset errors.
        WriteScripts();
        ThrowIfErrors();
        WriteManifest();
        WriteResources();

        (List<string> written, List<string> removed) = _store.Commit();
        // Saved after the commit, so a commit that throws leaves the previous state file in place
        // instead of one describing files that were not written.
        WriteState();
        return new PackResult
        {
            Platform = _options.Platform,
            InAppPath = _layout.OutputPath,
            BundlesFolder = _layout.BundlesFolder,
            Resources = _sources.ConfigFile is null ? null : _layout.ResourcesLocation,
            Built = order.Where(static p => p.Built).Select(static p => p.Source.Path).ToList(),
            Reused = order.Where(static p => !p.Built).Select(static p => p.Source.Path).ToList(),
            Written = written,
            Removed = removed,
        };
    }

    void ThrowIfErrors()
    {
        if (_errors.Count > 0)
        {
            // Sorted because the parallel analysis delivers faults in no fixed order. A fault can
            // also be recorded twice, such as that of a shader read in Plan and again when it is
            // built.
            throw new PackException(_errors.Distinct().OrderBy(static e => e.File, StringComparer.Ordinal).ThenBy(static e => e.Line).ThenBy(static e => e.Column).ToList());
        }
    }

    /// <summary>
    /// Covers what can change the bytes of a bundle while its source stays the same: format,
    /// platform, layout, options and the assemblies that take part. Whatever else comes to
    /// influence the output belongs in this list, or stale bundles would be kept.
    /// </summary>
    string Fingerprint()
    {
        // The module version id tells two builds of an assembly apart even when name and version
        // number are equal.
        static string Id(Assembly a) => $"{a.GetName().Name}:{a.ManifestModule.ModuleVersionId}";
        var parts = new List<string>
        {
            FormatVersion,
            _layout.Platform.ToString(),
            _layout.BundlesFolder,
            _sources.Config.BundleSuffix,
            _options.CompressBundles.ToString(),
            _options.MaterialRecordClass,
            Id(typeof(Engine).Assembly),
            Id(typeof(PackRun).Assembly),
            Id(PackEngine.Shell),
            Id(typeof(SkiaSharp.SKImage).Assembly),
            Id(typeof(Svg.Skia.SKSvg).Assembly),
            Id(typeof(YamlNode).Assembly),
        };
        // Sorted, so that passing the same assemblies in another order does not rebuild
        // everything.
        parts.AddRange(_options.Assemblies.Select(Id).Order(StringComparer.Ordinal));
        return ContentHash.OfTexts(parts);
    }

    void HashSources()
    {
        var hashes = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        // Scripts and app configs are left out because they get no plan; they are read and put
        // into the output in every pack.
        Parallel.ForEach(_sources.Files.Where(static f => f.Kind is not (SourceKind.Script or SourceKind.AppConfigs)), file =>
            hashes[file.Path] = ContentHash.OfFile(file.FullPath));
        _hashes = hashes;
    }

    /// <summary>Makes a plan per asset: inputs and references from the last pack when the source is unchanged, read from the changed sources on all cores.</summary>
    void Plan()
    {
        Dictionary<string, AssetRecord> old = _old.Assets.ToDictionary(static a => a.Path, StringComparer.Ordinal);
        var bundles = new Dictionary<string, AssetPlan>(StringComparer.Ordinal);
        var shaderNames = new Dictionary<string, string>(StringComparer.Ordinal);
        var changed = new List<AssetPlan>();
        foreach (SourceFile source in _sources.Files)
        {
            if (source.Kind is SourceKind.Script or SourceKind.AppConfigs)
            {
                continue;
            }
            var plan = new AssetPlan(source, _hashes[source.Path], source.Path.ToLowerInvariant() + _sources.Config.BundleSuffix);
            // Registered before the clash check, so a reference to the refused asset is not
            // reported as pointing to something without a bundle.
            _plans[source.Path] = plan;
            // With the suffix .ab, UI/Icon.png and ui/icon.png would both become ui/icon.png.ab.
            // The first one scanned keeps the name and the second fails.
            if (bundles.TryGetValue(plan.BundleName, out AssetPlan? other))
            {
                _errors.Add(new PackError(source.Path, 0, 0, $"its bundle would be named '{plan.BundleName}', like the bundle of '{other.Source.Path}'; bundle names are lower-cased paths, so rename one of the two"));
                plan.Failed = true;
                continue;
            }
            bundles[plan.BundleName] = plan;
            // Done for unchanged shaders too, since a name can be checked for duplicates only
            // against all the others. Catch returns null after recording a fault, which skips the
            // check.
            if (source.Kind == SourceKind.Shader && Catch(source, () => ShaderOf(source)) is { } shader)
            {
                if (shaderNames.TryGetValue(shader.Name, out string? first))
                {
                    _errors.Add(new PackError(source.Path, 0, 0, $"declares the shader '{shader.Name}', which '{first}' declares too; shaders are found by name"));
                }
                // TryAdd keeps the first declarer, so a third shader of that name is reported
                // against the first as well.
                shaderNames.TryAdd(shader.Name, source.Path);
            }
            // Path, content hash and kind must all match before the old findings are trusted to
            // describe this source.
            if (old.TryGetValue(source.Path, out AssetRecord? record) && record.Source == plan.SourceHash && record.Kind == source.Kind.ToString())
            {
                plan.Inputs = record.Inputs.ToList();
                plan.References = record.References.Select(static r => new SourceReference(r.Path, r.Line, r.Column, r.Bundle ? SourceReferenceKind.Bundle : SourceReferenceKind.Path)).ToList();
                // Restored because a kept bundle is not built again, yet its dependencies are
                // needed for loading it and for the manifest.
                plan.Dependencies = record.Dependencies.ToList();
            }
            else
            {
                changed.Add(plan);
            }
        }
        // Collects faults from the worker threads; the serial loop below moves them into the error
        // list and marks the plans.
        var faults = new ConcurrentBag<(AssetPlan Plan, PackError Error)>();
        Parallel.ForEach(changed, plan =>
        {
            if (Attempt(plan.Source, () => Analyze(plan)) is { } error)
            {
                faults.Add((plan, error));
            }
        });
        foreach ((AssetPlan plan, PackError error) in faults)
        {
            _errors.Add(error);
            plan.Failed = true;
        }
        // Starts when all plans exist, as a reference may point to a file scanned later. Unchanged
        // assets are checked too, because their targets may have been removed. Plans that failed
        // before this have no references yet, so Order can follow every plan without meeting an
        // unchecked path.
        foreach (AssetPlan plan in _plans.Values.Where(static p => !p.Failed))
        {
            CheckReferences(plan);
        }
    }

    /// <summary>Reads what the bundle of <paramref name="plan"/> is made from and what it refers to.</summary>
    void Analyze(AssetPlan plan)
    {
        SourceFile source = plan.Source;
        // Images, shaders, sounds and texts match no case: their key rests on the source hash,
        // with no inputs or references.
        switch (source.Kind)
        {
            case SourceKind.Template or SourceKind.Scene:
                YamlNode? root = Yaml.Load(source.Path, SourceText.Read(source));
                // An empty document has no root and so no references; whether it is valid is
                // decided when it is built.
                plan.References = root is null ? new() : References.CollectAssets(source.Path, root);
                break;
            case SourceKind.Atlas:
                AtlasSpec atlas = AtlasSpec.Read(source.Path, SourceText.Read(source), _sources);
                // An image used by several sprites is listed once. The scales need no entry, as
                // they are written in the atlas source and covered by its hash.
                plan.Inputs = atlas.Sprites.Select(static s => "product:" + s.Image.Path).Distinct().ToList();
                break;
            case SourceKind.Font:
                plan.Inputs = [FontSpec.Read(source.Path, SourceText.Read(source), _sources.Root).InputKey];
                break;
            case SourceKind.Material:
                MaterialSpec material = MaterialSpec.Read(source, SourceText.Read(source), _sources, ShaderOf);
                plan.Inputs = material.ShaderSource is null ? [] : ["product:" + material.ShaderSource.Path];
                plan.References = material.Textures.ToList();
                break;
        }
    }

    /// <summary>Checks the references of <paramref name="plan"/>; an asset with a bad reference is not built, so its fault is reported once.</summary>
    void CheckReferences(AssetPlan plan)
    {
        // Remembered to see at the end whether this asset added errors.
        int before = _errors.Count;
        var checkedReferences = new List<SourceReference>();
        foreach (SourceReference reference in plan.References)
        {
            string? path = ProductPaths.Normalize(reference.Path, out string? problem);
            SourceFile? target = path is null ? null : _sources.Find(path, out problem);
            if (target is null || path is null)
            {
                _errors.Add(new PackError(plan.Source.Path, reference.Line, reference.Column, $"{References.AssetTag} {reference.Path}: {problem}"));
                continue;
            }
            // The file exists but has no plan, which is the case for scripts and app configs.
            if (!_plans.TryGetValue(target.Path, out AssetPlan? targetPlan))
            {
                _errors.Add(new PackError(plan.Source.Path, reference.Line, reference.Column, $"'{target.Path}' is a {target.Kind}, which has no bundle to refer to"));
                continue;
            }
            // These limits apply to references that make one bundle depend on another. A reference
            // of the path kind passes, since it adds no dependency to order or load.
            if (reference.Kind == SourceReferenceKind.Bundle && (targetPlan == plan || target.Kind == SourceKind.Scene))
            {
                _errors.Add(new PackError(plan.Source.Path, reference.Line, reference.Column,
                    targetPlan == plan ? $"{References.AssetTag} {reference.Path}: an asset cannot refer to itself" : $"{References.AssetTag} {reference.Path}: scenes are loaded by name, not referred to"));
                continue;
            }
            // Stores the path as the product spells it, which is also the key in the plan
            // dictionary, so BundleTargets can index by it directly.
            checkedReferences.Add(reference with { Path = target.Path });
        }
        plan.References = checkedReferences;
        plan.Failed |= _errors.Count > before;
    }

    /// <summary>The plans with every referenced asset before the assets that refer to it; a circle of references is an error.</summary>
    List<AssetPlan> Order()
    {
        var order = new List<AssetPlan>(_plans.Count);
        // No entry means not visited, false means on the current path, true means finished and in
        // the order.
        var state = new Dictionary<AssetPlan, bool>();
        var path = new Stack<AssetPlan>();
        foreach (AssetPlan plan in _plans.Values)
        {
            Visit(plan, order, state, path);
        }
        return order;
    }

    /// <summary>
    /// Depth first: an asset joins the order after all its targets have. The recursion goes as deep
    /// as the longest chain of references.
    /// </summary>
    void Visit(AssetPlan plan, List<AssetPlan> order, Dictionary<AssetPlan, bool> state, Stack<AssetPlan> path)
    {
        if (state.TryGetValue(plan, out bool done))
        {
            // Meeting an unfinished plan means the current path leads back to it.
            if (!done)
            {
                AssetPlan referrer = path.Peek();
                SourceReference at = referrer.References.First(r => r.Path == plan.Source.Path && r.Kind == SourceReferenceKind.Bundle);
                // Drops the assets that merely lead into the circle. For A -> B -> C -> B the path
                // is A, B, C and the members are B and C, shown as B -> C -> B. A is not marked
                // here; Build fails it later because its target failed.
                List<AssetPlan> members = path.Reverse().SkipWhile(p => p != plan).ToList();
                string circle = string.Join(" -> ", members.Select(static p => p.Source.Path).Append(plan.Source.Path));
                members.ForEach(static p => p.Failed = true);
                _errors.Add(new PackError(referrer.Source.Path, at.Line, at.Column, $"assets refer to each other in a circle ({circle}); bundles cannot depend on each other"));
            }
            return;
        }
        state[plan] = false;
        path.Push(plan);
        foreach (AssetPlan target in plan.BundleTargets(_plans))
        {
            Visit(target, order, state, path);
        }
        path.Pop();
        state[plan] = true;
        order.Add(plan);
    }

    /// <summary>Keys every plan from its source, inputs and the keys of what it refers to, and keeps the bundles whose key did not change.</summary>
    void ComputeKeys(List<AssetPlan> order)
    {
        Dictionary<string, AssetRecord> old = _old.Assets.ToDictionary(static a => a.Path, StringComparer.Ordinal);
        foreach (AssetPlan plan in order)
        {
            var parts = new List<string> { _fingerprint, plan.Source.Kind.ToString(), plan.SourceHash };
            parts.AddRange(plan.Inputs.Select(i => $"in {i}={InputHash(i)}"));
            // Using the target's key and not its source hash passes changes along the chain: a new
            // atlas key changes the template that refers to it, and then the scene that refers to
            // the template. Sorting keeps the order of references out of the key.
            parts.AddRange(plan.BundleTargets(_plans).OrderBy(static t => t.Source.Path, StringComparer.Ordinal).Select(static t => $"ref {t.Source.Path}={t.Key}"));
            plan.Key = ContentHash.OfTexts(parts);
            // Keeping takes three things: the same key as last time, a record of the output under
            // today's path, and the store's word that it still holds that output. If one is
            // missing, the bundle is built.
            if (old.TryGetValue(plan.Source.Path, out AssetRecord? record) && record.Key == plan.Key
                && _store.Previous(_layout.BundlePath(plan.BundleName)) is { } output && _store.Holds(output))
            {
                plan.Kept = output;
            }
        }
    }

    string InputHash(string input)
    {
        if (input.StartsWith("product:", StringComparison.Ordinal))
        {
            // "missing" stands in for an input that is gone, so its removal changes the key and
            // causes a build that can report it.
            return _hashes.GetValueOrDefault(input["product:".Length..]) ?? "missing";
        }
        if (!_npmHashes.TryGetValue(input, out string? hash))
        {
            string rest = input["npm:".Length..];
            int split = rest.IndexOf('/', rest.StartsWith('@') ? rest.IndexOf('/') + 1 : 0);
            string? folder = split < 0 ? null : NpmPackages.Find(_sources.Root, rest[..split]);
            string? file = folder is null ? null : Path.Combine(folder, rest[(split + 1)..].Replace('/', Path.DirectorySeparatorChar));
            hash = file is not null && File.Exists(file) ? ContentHash.OfFile(file) : "missing";
            _npmHashes[input] = hash;
        }
        return hash;
    }

    void Build(AssetPlan plan)
    {
        // A failed target fails the referrer without a new error, since the cause was recorded at
        // the target. Marking it passes the failure on to its own referrers.
        if (plan.Failed || plan.BundleTargets(_plans).Any(static t => t.Failed))
        {
            plan.Failed = true;
            return;
        }
        // Cleared because BytesOf also comes here when a kept file turned out to be unreadable or
        // altered; the new bundle replaces it.
        plan.Kept = null;
        Apply(plan, Make(plan));
    }

    /// <summary>Builds the bundles that refer to no other bundle (everything but templates and scenes) on all cores.</summary>
    void BuildLeaves(List<AssetPlan> leaves)
    {
        // One slot per leaf: the threads write to different elements, and the serial loop then
        // applies the results in plan order, as Apply changes the error list and the store.
        var results = new (BuiltBundle?, PackError?)[leaves.Count];
        Parallel.For(0, leaves.Count, i => results[i] = Make(leaves[i]));
        for (int i = 0; i < leaves.Count; i++)
        {
            Apply(leaves[i], results[i]);
        }
    }

    (BuiltBundle? Bundle, PackError? Error) Make(AssetPlan plan)
    {
        // Leaves the plan and the error list alone, so BuildLeaves can run it in parallel. For
        // templates and scenes it can come back into this class, when resolving a reference calls
        // BytesOf.
        try
        {
            return (_builder.Build(plan.Source, plan.BundleName), null);
        }
        catch (SourceFault fault)
        {
            return (null, fault.Error);
        }
    }

    /// <summary>
    /// Exactly one half of the result is set: a bundle on success, otherwise the error.
    /// </summary>
    void Apply(AssetPlan plan, (BuiltBundle? Bundle, PackError? Error) result)
    {
        if (result.Bundle is not { } built)
        {
            _errors.Add(result.Error!);
            plan.Failed = true;
            return;
        }
        // Held in memory so that later references load the bundle without reading it back from the
        // output.
        plan.Bytes = built.Bytes;
        // Replaces what Plan restored with the dependencies the writer found.
        plan.Dependencies = built.Dependencies.ToList();
        plan.Built = true;
        _store.Put(_layout.BundlePath(plan.BundleName), built.Bytes);
    }

    /// <summary>The bundle bytes of <paramref name="plan"/> for a reference to it: built now, or the kept file when it is intact, or built again.</summary>
    byte[] BytesOf(AssetPlan plan)
    {
        // Bytes read back are used if they still match the recorded hash; otherwise they are
        // ignored and the bundle is built anew.
        if (plan.Bytes is null && plan.Kept is { } kept)
        {
            byte[]? bytes = _store.ReadPrevious(kept.Path);
            if (bytes is not null && ContentHash.Of(bytes) == kept.Hash)
            {
                plan.Bytes = bytes;
            }
        }
        if (plan.Bytes is null)
        {
            Build(plan);
        }
        // Still null after Build means the asset failed. The fault names that asset, and Make
        // records it while building the referrer.
        return plan.Bytes ?? throw new SourceFault(new PackError(plan.Source.Path, 0, 0, "could not be packed, so nothing can refer to it"));
    }

    /// <summary>
    /// The names come from the atlas source as it is now, not from a loaded bundle. Ordinal
    /// comparison makes them case-sensitive.
    /// </summary>
    IReadOnlyCollection<string> SpritesOf(SourceFile atlas) =>
        _sprites.GetOrAdd(atlas.Path, static (_, run) => AtlasSpec.Read(run.file.Path, SourceText.Read(run.file), run.sources)
            .Sprites.Select(static s => s.Name).ToHashSet(StringComparer.Ordinal), (file: atlas, sources: _sources));

    /// <summary>
    /// Shared by Plan, the material readers and the bundle builder, so a shader that reads well is
    /// parsed once and reused. A read that throws is not cached, and the next caller meets the
    /// fault again.
    /// </summary>
    ShaderSpec ShaderOf(SourceFile source) =>
        _shaders.GetOrAdd(source.Path, static (_, file) => ShaderSpec.Read(file.Path, SourceText.Read(file)), source);

    void WriteManifest()
    {
        // ToDictionary throws on equal keys, but clashing bundle names were reported in Plan and
        // have ended the pack by now. Kept bundles contribute the dependencies restored from the
        // last state.
        var dependencies = _plans.Values.ToDictionary(static p => p.BundleName, static p => (IReadOnlyCollection<string>)p.Dependencies, StringComparer.Ordinal);
        var writer = new AssetBundleWriter(_layout.PlatformFolder);
        writer.Add(AssetBundleManifest.AssetName, new AssetBundleManifest(dependencies));
        _store.Put(_layout.ManifestPath, writer.Build().Bytes);
    }

    void WriteResources()
    {
        // Without a config file no resources bundle is put, which agrees with the null Resources
        // in the result.
        if (_sources.ConfigFile is not { } config)
        {
            return;
        }
        var writer = new AssetBundleWriter(Orvex.Resources.BundleName);
        writer.Add(SourceKinds.AppConfigsName, new TextAsset(SourceKinds.AppConfigsName, File.ReadAllBytes(config.FullPath)));
        _store.Put(_layout.ResourcesPath, writer.Build().Bytes);
    }

    /// <summary>Compiles every script, so that a syntax error stops the pack rather than the game, and ships them unless the profile reads them from the product folder.</summary>
    void WriteScripts()
    {
        // A transform given in the options wins over the product's setting; null means the scripts
        // go out as they are.
        Func<byte[], byte[]>? scramble = _options.ScriptTransform ?? (_sources.Config.EncryptScripts ? TextEncrypt.Encrypt : null);
        foreach (SourceFile script in _sources.Files.Where(static f => f.Kind == SourceKind.Script))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(script.FullPath);
            }
            catch (IOException ex)
            {
                _errors.Add(new PackError(script.Path, 0, 0, $"cannot be read: {ex.Message}"));
                continue;
            }
            // Compiles the bytes before any transform, since transformed ones may no longer be
            // source text. Scripts that are not shipped are checked as well.
            if (ScriptCheck.Compile(script.Path, bytes) is { } fault)
            {
                _errors.Add(fault);
                continue;
            }
            if (!_layout.ShipsScripts)
            {
                continue;
            }
            if (scramble is { } transform)
            {
                try
                {
                    // A transform that returns null is treated like one that throws.
                    bytes = transform(bytes) ?? throw new InvalidOperationException("it returned nothing");
                }
                catch (Exception ex)
                {
                    _errors.Add(new PackError(script.Path, 0, 0, $"the script transform failed: {ex.Message}"));
                    continue;
                }
            }
            // Keeps the case of the script path, unlike the lower-cased bundle names.
            _store.Put(script.Path + _sources.Config.BundleSuffix, bytes);
        }
    }

    void WriteState()
    {
        var state = new PackState
        {
            Fingerprint = _fingerprint,
            Assets = _plans.Values.Select(static p => p.ToRecord()).ToList(),
            Files = _store.Records.ToList(),
        };
        byte[] bytes = state.ToBytes();
        string path = _layout.StatePath;
        // An unchanged state is not rewritten, so a pack that changes nothing leaves the file
        // untouched.
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>Runs <paramref name="read"/>, turning a fault of <paramref name="source"/> into a collected error.</summary>
    bool Catch(SourceFile source, Action read)
    {
        if (Attempt(source, read) is { } error)
        {
            _errors.Add(error);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Null means the fault is already in the error list, so the caller just skips its next step.
    /// </summary>
    T? Catch<T>(SourceFile source, Func<T> read) where T : class
    {
        T? result = null;
        Catch(source, () => { result = read(); });
        return result;
    }

    /// <summary>Runs <paramref name="read"/>; a fault of <paramref name="source"/> comes back as its error.</summary>
    static PackError? Attempt(SourceFile source, Action read)
    {
        // Turns source faults and read errors into a value and lets any other exception through.
        // It touches no instance state, so the parallel analysis in Plan can use it, while Catch,
        // which adds to the list, stays on the calling thread.
        try
        {
            read();
            return null;
        }
        catch (SourceFault fault)
        {
            return fault.Error;
        }
        catch (IOException ex)
        {
            return new PackError(source.Path, 0, 0, $"cannot be read: {ex.Message}");
        }
    }
}
