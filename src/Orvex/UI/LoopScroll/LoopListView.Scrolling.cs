namespace Orvex.UI.LoopScroll;

// The list moving itself: jumping or gliding to an item, and snapping to the nearest line once the player
// lets go and it slows down.
public sealed partial class LoopListView
{
    const float SnapBelowSpeed = 200f;

    /// <summary>
    /// Scrolls so that the item of <paramref name="index"/> sits at <paramref name="viewPosition"/> of the view
    /// (0 at its start edge, 0.5 in the middle, 1 at its end edge), at once or over <paramref name="duration"/>
    /// seconds, easing out. A list with ends stops at them. A looping list takes the nearest way.
    /// Dragging the list stops the movement.
    /// </summary>
    public void ScrollTo(int index, float viewPosition = 0f, float duration = 0f)
    {
        CheckIndex(index, _lines.Count);
        viewPosition = LoopListLimits.Clamped("The view position of ScrollTo", viewPosition, 0f, 1f);
        duration = LoopListLimits.Clamped("The duration of ScrollTo", duration, 0f, LoopListLimits.MaxDuration);
        EnsureNotFilling(nameof(ScrollTo));
        SetUp();
        ApplySettings();
        float align = Math.Clamp(viewPosition, 0f, 1f);
        long position = _looping ? NearestPosition(index, align) : index;
        if (duration > 0f)
        {
            StartGlide(position, align, duration, snap: false);
            return;
        }
        _glide.Stop();
        JumpTo(position, align);
    }

    /// <summary>How far the view has moved from the list's start, from the content's place.</summary>
    double Distance() => ListScroll.Distance(_content!, Shape);

    void SetDistance(double distance) => _scroll.SetDistance(_scrollRect!, _content!, Shape, distance);

    void ShiftBy(double distance) => _scroll.ShiftBy(_scrollRect!, Shape, distance);

    /// <summary>Where the view must be for the item at <paramref name="position"/> to sit at <paramref name="align"/> of it.</summary>
    double TargetDistance(long position, float align) => _scroll.TargetDistance(Shape, Get(View.Size, _axis), position, align);

    long NearestPosition(int index, float align) => _scroll.NearestPosition(Shape, Get(View.Size, _axis), Distance(), index, align);

    void JumpTo(long position, float align)
    {
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            double target = TargetDistance(position, align);
            if (pass > 0 && Math.Abs(target - Distance()) < 0.5)
            {
                break;
            }
            SetDistance(target);
            UpdateView();
            if (_looping)
            {
                // A rebase moves every position by whole rounds.
                position = NearestPosition(_lines.IndexOf(position), align);
            }
        }
    }

    void StartGlide(long position, float align, float duration, bool snap)
    {
        _glide.Start(Distance(), position, align, duration, snap);
        _scrollRect!.StopMovement();
    }

    /// <summary>Moves a glide on by one frame. True when it arrived in this frame.</summary>
    bool StepGlide(float deltaTime)
    {
        if (!_glide.Active)
        {
            return false;
        }
        if (_scrollRect!.IsDragging || _lines.Count == 0)
        {
            _glide.Stop();
            return false;
        }
        SetDistance(_glide.Step(deltaTime, TargetDistance(_glide.Slot, _glide.Align), out bool arrived));
        return arrived;
    }

    void Arrive()
    {
        double target = TargetDistance(_glide.Slot, _glide.Align);
        if (Math.Abs(target - Distance()) >= 0.5)
        {
            JumpTo(_glide.Slot, _glide.Align);
        }
        if (_glide.IsSnap)
        {
            int index = _lines.IndexOf(_glide.Slot);
            Call(OnSnapped, index);
        }
    }

    void SnapWhenSlow()
    {
        if (_lines.Count == 0 || _scrollRect!.IsDragging || MathF.Abs(Get(_scrollRect.Velocity, _axis)) >= SnapBelowSpeed)
        {
            return;
        }
        double now = Distance();
        float view = Get(View.Size, _axis);
        if (!_looping && (now < -0.5 || now > Math.Max(0, _lines.ContentLength - view) + 0.5))
        {
            // The scroll view is still springing back from beyond an end.
            return;
        }
        if (_scroll.SnapTarget(Shape, view, now, _snapPosition) is (long best, double gap))
        {
            _glide.SnapArmed = false;
            if (gap >= 0.5)
            {
                StartGlide(best, _snapPosition, _snapDuration, snap: true);
            }
        }
    }
}
