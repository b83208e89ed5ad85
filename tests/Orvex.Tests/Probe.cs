namespace Orvex.Tests;

/// <summary>Records every handler call as "object.Handler" into one shared list.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Events = new();

    protected void Note(string handler) => Events.Add($"{Name}.{handler}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Note($"OnApplicationFocus({hasFocus})");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>A behaviour that only has an Update, counting its calls.</summary>
public sealed class Counter : Behaviour
{
    public int Updates;

    protected override void Update() => Updates++;
}
