using System.Numerics;
using System.Text;

namespace Orvex;

/// <summary>
/// The input of the engine. Events are fed in between frames (by an <see cref="IInputBackend"/> or by a
/// test) and take effect together at the start of the next frame, for the whole of that frame. A key
/// pressed and released between two frames reads as down and up in the same frame. Frame thread only.
/// </summary>
public sealed class InputState
{
    const int KeySlots = 512;
    const int ButtonSlots = 3;

    readonly bool[] _keyHeld = new bool[KeySlots];
    readonly bool[] _keyDown = new bool[KeySlots];
    readonly bool[] _keyUp = new bool[KeySlots];
    readonly bool[] _pendingKeyHeld = new bool[KeySlots];
    readonly bool[] _pendingKeyDown = new bool[KeySlots];
    readonly bool[] _pendingKeyUp = new bool[KeySlots];

    readonly bool[] _buttonHeld = new bool[ButtonSlots];
    readonly bool[] _buttonDown = new bool[ButtonSlots];
    readonly bool[] _buttonUp = new bool[ButtonSlots];
    readonly bool[] _pendingButtonHeld = new bool[ButtonSlots];
    readonly bool[] _pendingButtonDown = new bool[ButtonSlots];
    readonly bool[] _pendingButtonUp = new bool[ButtonSlots];

    readonly StringBuilder _pendingText = new();
    readonly List<TouchTrack> _tracks = new();
    readonly List<Touch> _touches = new();

    Vector2 _pendingPointer;
    Vector2 _pendingScroll;
    bool _anyKeyDown;
    bool _keyEventsPending;
    bool _keyEdgesShown;
    int _backKeyHolds;

    sealed class TouchTrack
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Reported;
        public bool Began;
        public bool Moved;
        public bool Ended;
        public bool Canceled;
    }

    internal InputState()
    {
    }

    /// <summary>Feeds a key press.</summary>
    public void PressKey(KeyCode key)
    {
        int slot = Slot(key);
        _pendingKeyHeld[slot] = true;
        _pendingKeyDown[slot] = true;
        _keyEventsPending = true;
    }

    /// <summary>Feeds a key release.</summary>
    public void ReleaseKey(KeyCode key)
    {
        int slot = Slot(key);
        _pendingKeyHeld[slot] = false;
        _pendingKeyUp[slot] = true;
        _keyEventsPending = true;
    }

    /// <summary>Feeds a pointer (mouse) move to <paramref name="position"/>, in pixels from the lower-left corner.</summary>
    public void MovePointer(Vector2 position) => _pendingPointer = position;

    /// <summary>Feeds a press of pointer button 0 (primary), 1 (secondary) or 2 (middle).</summary>
    public void PressPointer(int button)
    {
        int slot = Button(button);
        _pendingButtonHeld[slot] = true;
        _pendingButtonDown[slot] = true;
    }

    /// <summary>Feeds a release of a pointer button.</summary>
    public void ReleasePointer(int button)
    {
        int slot = Button(button);
        _pendingButtonHeld[slot] = false;
        _pendingButtonUp[slot] = true;
    }

    /// <summary>Feeds a scroll-wheel movement.</summary>
    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>Feeds typed text.</summary>
    public void TypeText(string text) => _pendingText.Append(text ?? throw new ArgumentNullException(nameof(text)));

    /// <summary>Feeds a finger touching the screen.</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (FindTrack(fingerId) is { Ended: false, Canceled: false })
        {
            throw new InvalidOperationException($"Finger {fingerId} is already touching the screen.");
        }
        _tracks.Add(new TouchTrack { Id = fingerId, Position = position, Reported = position, Began = true });
    }

    /// <summary>Feeds a finger moving.</summary>
    public void MoveTouch(int fingerId, Vector2 position)
    {
        TouchTrack track = ActiveTrack(fingerId);
        track.Position = position;
        track.Moved = true;
    }

    /// <summary>Feeds a finger leaving the screen.</summary>
    public void EndTouch(int fingerId, Vector2 position)
    {
        TouchTrack track = ActiveTrack(fingerId);
        track.Moved |= track.Position != position;
        track.Position = position;
        track.Ended = true;
    }

    /// <summary>Feeds the system cancelling a touch.</summary>
    public void CancelTouch(int fingerId) => ActiveTrack(fingerId).Canceled = true;

    /// <summary>
    /// True in the frame in which the back key (<see cref="KeyCode.Escape"/>) went down while something of the
    /// device holds it (<see cref="HoldBackKey"/>); the game read no press of it in that frame.
    /// </summary>
    internal bool BackKeyDownHeld { get; private set; }

    /// <summary>
    /// Takes the back key from the game while something of the device covers it (a full-screen ad), as a
    /// phone gives it to the activity in front: from the next frame the game reads the key as up, and
    /// <see cref="BackKeyDownHeld"/> tells the holder of a press. Holds may overlap; disposing one again does nothing.
    /// </summary>
    internal IDisposable HoldBackKey()
    {
        _backKeyHolds++;
        return new BackKeyHold(this);
    }

    /// <summary>True while <paramref name="key"/> is held down.</summary>
    public bool GetKey(KeyCode key) => _keyHeld[Slot(key)];

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(KeyCode key) => _keyDown[Slot(key)];

    /// <summary>True in the frame in which <paramref name="key"/> was released.</summary>
    public bool GetKeyUp(KeyCode key) => _keyUp[Slot(key)];

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>The pointer position in pixels from the lower-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Scroll-wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>True while pointer button <paramref name="button"/> is held.</summary>
    public bool GetPointerButton(int button) => _buttonHeld[Button(button)];

    /// <summary>True in the frame in which pointer button <paramref name="button"/> went down.</summary>
    public bool GetPointerButtonDown(int button) => _buttonDown[Button(button)];

    /// <summary>True in the frame in which pointer button <paramref name="button"/> was released.</summary>
    public bool GetPointerButtonUp(int button) => _buttonUp[Button(button)];

    /// <summary>Text typed since the previous frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Number of fingers reported this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{_touches.Count} touches this frame.");
        }
        return _touches[index];
    }

    /// <summary>Makes everything fed since the previous frame the state of the new frame.</summary>
    internal void BeginFrame()
    {
        CommitKeys();

        Array.Copy(_pendingButtonDown, _buttonDown, ButtonSlots);
        Array.Copy(_pendingButtonUp, _buttonUp, ButtonSlots);
        Array.Copy(_pendingButtonHeld, _buttonHeld, ButtonSlots);
        Array.Clear(_pendingButtonDown);
        Array.Clear(_pendingButtonUp);

        PointerPosition = _pendingPointer;
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        TypedText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();

        CommitTouches();
    }

    void CommitKeys()
    {
        if (_keyEventsPending)
        {
            Array.Copy(_pendingKeyDown, _keyDown, KeySlots);
            Array.Copy(_pendingKeyUp, _keyUp, KeySlots);
            Array.Copy(_pendingKeyHeld, _keyHeld, KeySlots);
            _anyKeyDown = Array.IndexOf(_pendingKeyDown, true) >= 0;
            Array.Clear(_pendingKeyDown);
            Array.Clear(_pendingKeyUp);
            _keyEventsPending = false;
            _keyEdgesShown = true;
        }
        else if (_keyEdgesShown)
        {
            // Nothing happened since the last frame: only the downs and ups of that frame go away.
            Array.Clear(_keyDown);
            Array.Clear(_keyUp);
            _anyKeyDown = false;
            _keyEdgesShown = false;
        }
        BackKeyDownHeld = false;
        if (_backKeyHolds > 0)
        {
            int back = (int)KeyCode.Escape;
            BackKeyDownHeld = _keyDown[back];
            _keyDown[back] = _keyHeld[back] = _keyUp[back] = false;
            _anyKeyDown = Array.IndexOf(_keyDown, true) >= 0;
        }
    }

    sealed class BackKeyHold(InputState input) : IDisposable
    {
        bool _released;

        public void Dispose()
        {
            if (!_released)
            {
                _released = true;
                input._backKeyHolds--;
            }
        }
    }

    void CommitTouches()
    {
        _touches.Clear();
        for (int i = 0; i < _tracks.Count; i++)
        {
            TouchTrack track = _tracks[i];
            TouchPhase phase;
            if (track.Began)
            {
                // A finger that came and went between two frames still shows as began, then as ended.
                phase = TouchPhase.Began;
                track.Began = false;
                track.Moved = false;
            }
            else if (track.Canceled)
            {
                phase = TouchPhase.Canceled;
            }
            else if (track.Ended)
            {
                phase = TouchPhase.Ended;
            }
            else if (track.Moved)
            {
                phase = TouchPhase.Moved;
                track.Moved = false;
            }
            else
            {
                phase = TouchPhase.Stationary;
            }
            _touches.Add(new Touch(track.Id, track.Position, track.Position - track.Reported, phase));
            track.Reported = track.Position;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _tracks.RemoveAt(i--);
            }
        }
    }

    TouchTrack? FindTrack(int fingerId)
    {
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            if (_tracks[i].Id == fingerId)
            {
                return _tracks[i];
            }
        }
        return null;
    }

    TouchTrack ActiveTrack(int fingerId) =>
        FindTrack(fingerId) is { Ended: false, Canceled: false } track
            ? track
            : throw new InvalidOperationException($"Finger {fingerId} is not touching the screen.");

    static int Slot(KeyCode key) =>
        (uint)key < KeySlots ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key code.");

    static int Button(int button) =>
        (uint)button < ButtonSlots ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Pointer buttons are 0, 1 and 2.");
}
