namespace Orvex;

/// <summary>
/// The engine's per-frame lists of behaviours and the queue of behaviours waiting for their Start.
/// A behaviour is in a list only while it is enabled on an active object and its class overrides the
/// handler; Update and LateUpdate lists hold started behaviours only.
/// </summary>
internal sealed class BehaviourLists
{
    public const int Update = 0;
    public const int LateUpdate = 1;
    public const int Focus = 2;
    public const int Quit = 3;
    public const int Count = 4;

    readonly BehaviourList[] _lists = [new(Update), new(LateUpdate), new(Focus), new(Quit)];
    readonly List<Behaviour> _pendingStart = new();

    public BehaviourList this[int list] => _lists[list];

    /// <summary>Registers an enabled behaviour in the lists it belongs to and queues its Start.</summary>
    public void OnEnabled(Behaviour behaviour)
    {
        BehaviourTypeInfo info = behaviour._typeInfo;
        if (info.HasFocus)
        {
            _lists[Focus].Add(behaviour);
        }
        if (info.HasQuit)
        {
            _lists[Quit].Add(behaviour);
        }
        if (behaviour._started)
        {
            AddFrameLists(behaviour);
        }
        else if (!behaviour._startQueued)
        {
            behaviour._startQueued = true;
            _pendingStart.Add(behaviour);
        }
    }

    public void OnDisabled(Behaviour behaviour)
    {
        for (int i = 0; i < Count; i++)
        {
            _lists[i].Remove(behaviour);
        }
    }

    /// <summary>Runs Start for every behaviour queued for it, including those queued by a Start.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour behaviour = _pendingStart[i];
            behaviour._startQueued = false;
            if (!behaviour._onEnabled || behaviour._started || behaviour._destroyed)
            {
                continue;
            }
            behaviour._started = true;
            AddFrameLists(behaviour);
            try
            {
                behaviour.RunStart();
            }
            catch (Exception ex)
            {
                Report.HandlerFailed(ex, behaviour, "Start");
            }
        }
        _pendingStart.Clear();
    }

    public void RunUpdate() => Run(_lists[Update], new UpdateCall());

    public void RunLateUpdate() => Run(_lists[LateUpdate], new LateUpdateCall());

    public void RunFocus(bool hasFocus) => Run(_lists[Focus], new FocusCall(hasFocus));

    public void RunQuit() => Run(_lists[Quit], new QuitCall());

    /// <summary>
    /// Calls one handler on every behaviour of <paramref name="list"/> present when the walk starts. An
    /// error is reported and the walk resumes after the behaviour that raised.
    /// </summary>
    static void Run<TCall>(BehaviourList list, TCall call) where TCall : struct, IHandlerCall
    {
        ReadOnlySpan<Behaviour?> entries = list.BeginWalk();
        try
        {
            WalkAll(entries, call);
        }
        finally
        {
            list.EndWalk();
        }
    }

    static void WalkAll<TCall>(ReadOnlySpan<Behaviour?> entries, TCall call) where TCall : struct, IHandlerCall
    {
        int next = 0;
        while (next < entries.Length)
        {
            int at = next;
            try
            {
                Walk(entries, call, ref at);
                next = entries.Length;
            }
            catch (Exception ex)
            {
                Behaviour? failed = entries[at];
                if (failed is null)
                {
                    Console.LogException(ex, $"{call.Name} of a behaviour removed while it ran");
                }
                else
                {
                    Report.HandlerFailed(ex, failed, call.Name);
                }
                next = at + 1;
            }
        }
    }

    /// <summary>
    /// The walk itself, kept out of the method that holds the exception handler so that its loop state
    /// stays in registers; <paramref name="at"/> tells the handler where an error was raised.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Walk<TCall>(ReadOnlySpan<Behaviour?> entries, TCall call, ref int at) where TCall : struct, IHandlerCall
    {
        for (int i = at; i < entries.Length; i++)
        {
            at = i;
            Behaviour? behaviour = entries[i];
            if (behaviour is not null)
            {
                call.Invoke(behaviour);
            }
        }
    }

    interface IHandlerCall
    {
        string Name { get; }

        void Invoke(Behaviour behaviour);
    }

    readonly struct UpdateCall : IHandlerCall
    {
        public string Name => "Update";

        public void Invoke(Behaviour behaviour) => behaviour.RunUpdate();
    }

    readonly struct LateUpdateCall : IHandlerCall
    {
        public string Name => "LateUpdate";

        public void Invoke(Behaviour behaviour) => behaviour.RunLateUpdate();
    }

    readonly struct FocusCall(bool hasFocus) : IHandlerCall
    {
        public string Name => "OnApplicationFocus";

        public void Invoke(Behaviour behaviour) => behaviour.RunOnApplicationFocus(hasFocus);
    }

    readonly struct QuitCall : IHandlerCall
    {
        public string Name => "OnApplicationQuit";

        public void Invoke(Behaviour behaviour) => behaviour.RunOnApplicationQuit();
    }

    void AddFrameLists(Behaviour behaviour)
    {
        if (behaviour._typeInfo.HasUpdate)
        {
            _lists[Update].Add(behaviour);
        }
        if (behaviour._typeInfo.HasLateUpdate)
        {
            _lists[LateUpdate].Add(behaviour);
        }
    }
}
