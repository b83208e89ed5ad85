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

    public void RunUpdate()
    {
        BehaviourList list = _lists[Update];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = list[i];
            if (behaviour is null)
            {
                continue;
            }
            try
            {
                behaviour.RunUpdate();
            }
            catch (Exception ex)
            {
                Report.HandlerFailed(ex, behaviour, "Update");
            }
        }
        list.Compact();
    }

    public void RunLateUpdate()
    {
        BehaviourList list = _lists[LateUpdate];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = list[i];
            if (behaviour is null)
            {
                continue;
            }
            try
            {
                behaviour.RunLateUpdate();
            }
            catch (Exception ex)
            {
                Report.HandlerFailed(ex, behaviour, "LateUpdate");
            }
        }
        list.Compact();
    }

    public void RunFocus(bool hasFocus)
    {
        BehaviourList list = _lists[Focus];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = list[i];
            if (behaviour is null)
            {
                continue;
            }
            try
            {
                behaviour.RunOnApplicationFocus(hasFocus);
            }
            catch (Exception ex)
            {
                Report.HandlerFailed(ex, behaviour, "OnApplicationFocus");
            }
        }
        list.Compact();
    }

    public void RunQuit()
    {
        BehaviourList list = _lists[Quit];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = list[i];
            if (behaviour is null)
            {
                continue;
            }
            try
            {
                behaviour.RunOnApplicationQuit();
            }
            catch (Exception ex)
            {
                Report.HandlerFailed(ex, behaviour, "OnApplicationQuit");
            }
        }
        list.Compact();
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
