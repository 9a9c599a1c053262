/*
 * Turns touches, wheel steps and scroll bar changes into movement of a panel's content.
 * UIDragScrollView passes input events to UIScrollView, whose Press, Drag and Scroll move the
 * content or build up momentum, which LateUpdate then spends frame by frame. When the content has
 * to come to rest at a certain place, RestrictWithinBounds or UICenterOnChild starts a SpringPanel
 * on the panel's object. Whatever moves that object must change the panel's clip offset by the
 * opposite amount, or the visible window would travel with the content. The content's box is
 * cached, so code that changes the content has to invalidate it first. SpringPosition is a plain
 * spring for other objects and leaves the clip offset alone.
 */
namespace Engine;

/// <summary>
/// Makes the panel on its object scrollable: dragging moves the panel's object and shifts its clip offset the
/// other way, so the content slides under a fixed window. After release the content coasts on its momentum and,
/// with <see cref="restrictWithinPanel"/>, springs back inside the view. Scroll bars follow the position.
/// </summary>
public class UIScrollView : MonoBehaviour
{
    public enum Movement
    {
        Horizontal,
        Vertical,
        Unrestricted,
        Custom,
    }

    public enum DragEffect
    {
        /// <summary>
        /// Drag keeps the momentum at zero, so the content stops with the finger, and edges are
        /// enforced without a spring.
        /// </summary>
        None,
        /// <summary>
        /// The content coasts, but a correction at the edge is applied at once instead of through
        /// SpringPanel.
        /// </summary>
        Momentum,
        MomentumAndSpring,
    }

    public enum ShowCondition
    {
        Always,
        OnlyIfNeeded,
        /// <summary>
        /// The bars are shown while a touch owns the drag or the content still coasts, provided the
        /// content overflows the view.
        /// </summary>
        WhenDragging,
    }

    public delegate void OnDragNotification();

    /// <summary>Live scroll views.</summary>
    public static readonly List<UIScrollView> list = new();

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    /// <summary>
    /// While this is false, shouldMove is true even for content smaller than the view, so such
    /// content can still be dragged.
    /// </summary>
    public bool disableDragIfFits;
    /// <summary>The first drag step does not jump by the drag threshold.</summary>
    public bool smoothDragStart = true;
    /// <summary>Dragging beyond the edges moves the content at half speed.</summary>
    public bool iOSDragEmulation = true;
    /// <summary>
    /// Multiplies each wheel delta before it joins mScroll; 0 turns wheel scrolling off.
    /// </summary>
    public float scrollWheelFactor = 0.25f;
    /// <summary>
    /// Drag scales this by 0.01 and blends the result in by 0.67, so 35 adds about 0.23 of each
    /// drag offset to the momentum. UICenterOnChild uses it too, to guess where a coasting view is
    /// heading.
    /// </summary>
    public float momentumAmount = 35f;
    public float dampenStrength = 9f;
    public UIProgressBar? horizontalScrollBar;
    public UIProgressBar? verticalScrollBar;
    public ShowCondition showScrollBars = ShowCondition.OnlyIfNeeded;
    /// <summary>
    /// Per-axis factors for Movement.Custom, applied to drag and wheel. A zero component locks that
    /// axis, so the default (1, 0) behaves like horizontal movement.
    /// </summary>
    public Vector2 customMovement = new(1f, 0f);
    /// <summary>
    /// The content corner that ResetPosition brings into view; UpdatePosition also uses it for an
    /// axis that has no scroll bar.
    /// </summary>
    public UIWidget.Pivot contentPivot = UIWidget.Pivot.TopLeft;

    public OnDragNotification? onDragStarted;
    public OnDragNotification? onDragFinished;
    public OnDragNotification? onMomentumMove;
    public OnDragNotification? onStoppedMoving;

    /// <summary>
    /// Set and cleared by UICenterOnChild. While it is set, a release is settled by Recenter and
    /// not by RestrictWithinBounds.
    /// </summary>
    [NonSerialized] public UICenterOnChild? centerOnChild;

    /// <summary>
    /// The height of the whole content when only part of it exists as widgets (a recycled list); the scroll bars
    /// measure against it when it is above 0. The content's top stays where the widgets put it.
    /// </summary>
    public float realContentHeight;

    /// <summary>The panel object's local position when the current (or last) press began.</summary>
    public Vector3 pressStartPosition;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    /// <summary>
    /// Taken from the object's rotation at each press; Drag intersects the touch ray with the plane
    /// it defines.
    /// </summary>
    protected Vector3 mPlaneNormal;
    /// <summary>
    /// World point the touch last hit. It is also the point through which the drag plane passes, so
    /// Press must set it before the first Drag.
    /// </summary>
    protected Vector3 mLastPos;
    protected bool mPressed;
    /// <summary>
    /// World-space velocity. Drag adds to it, LateUpdate dampens it, and a new press or an instant
    /// edge correction clears it.
    /// </summary>
    protected Vector3 mMomentum;
    /// <summary>
    /// Wheel impulse not yet spent; LateUpdate feeds part of it into the momentum each frame while
    /// it decays to 0.
    /// </summary>
    protected float mScroll;
    protected Bounds mBounds;
    protected bool mCalculatedBounds;
    /// <summary>
    /// Gate for Drag and LateUpdate. It is raised by a press, the wheel, the momentum setter or a
    /// bar refresh that measures again, and lowered once the content has come to rest.
    /// </summary>
    protected bool mShouldMove;
    /// <summary>
    /// True while this class writes the bars or follows them, so that their change events do not
    /// move the content a second time.
    /// </summary>
    protected bool mIgnoreCallbacks;
    /// <summary>
    /// Touch that owns the drag; -10 means none. Drag claims it and the release of the same touch
    /// frees it.
    /// </summary>
    protected int mDragID = -10;
    /// <summary>
    /// Screen distance the touch had covered when the drag began, subtracted from later positions
    /// for a smooth start.
    /// </summary>
    protected Vector2 mDragStartOffset;
    protected bool mDragStarted;
    protected bool mStarted;

    public UIPanel? panel => mPanel;

    public bool isDragging => mPressed && mDragStarted;

    /// <summary>The content's box in the panel object's space (measured once until invalidated).</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (!mCalculatedBounds)
            {
                mCalculatedBounds = true;
                mTrans ??= transform;
                // The box is relative to the object itself, so scrolling the object does not make
                // the cached value stale; adding, removing or moving content inside it does.
                mBounds = UITools.CalculateRelativeWidgetBounds(mTrans, mTrans);
            }
            return mBounds;
        }
    }

    public bool canMoveHorizontally => movement is Movement.Horizontal or Movement.Unrestricted || (movement == Movement.Custom && customMovement.X != 0f);

    public bool canMoveVertically => movement is Movement.Vertical or Movement.Unrestricted || (movement == Movement.Custom && customMovement.Y != 0f);

    public virtual bool shouldMoveHorizontally
    {
        get
        {
            if (mPanel is null) return false;
            float size = bounds.size.X;
            // Soft edges fade the content out, so both margins count as needed room. Content 500
            // wide with softness 10 needs 520; in a panel 510 wide that leaves 10 over, and the
            // content should move.
            if (mPanel.clipping == UIDrawCall.Clipping.SoftClip) size += mPanel.clipSoftness.X * 2f;
            // Rounding ignores an excess of up to half a unit, so float noise does not bring up a
            // bar.
            return MathF.Round(size - mPanel.width) > 0f;
        }
    }

    public virtual bool shouldMoveVertically
    {
        get
        {
            if (mPanel is null) return false;
            // Uses the declared height of a recycled list when there is one, as the existing
            // widgets alone could seem to fit.
            float size = ContentHeight(bounds);
            if (mPanel.clipping == UIDrawCall.Clipping.SoftClip) size += mPanel.clipSoftness.Y * 2f;
            return MathF.Round(size - mPanel.height) > 0f;
        }
    }

    float ContentHeight(Bounds b) => realContentHeight > 0f ? realContentHeight : b.size.Y;

    /// <summary>Whether the content reaches out of the view (always true without <see cref="disableDragIfFits"/>).</summary>
    protected virtual bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            if (mPanel is null) return false;
            // X and Y are the region's centre, Z and W its full width and height.
            var clip = mPanel.finalClipRegion;
            var b = bounds;
            float hx = clip.Z == 0f ? Screen.width : clip.Z * 0.5f;
            float hy = clip.W == 0f ? Screen.height : clip.W * 0.5f;
            // The 0.001 tolerance keeps content that just touches the edge from counting as
            // overflow. With the view's left edge at -100, content starting at -100.0005 fits,
            // while content starting at -101 does not.
            if (canMoveHorizontally && (b.min.X + 0.001f < clip.X - hx || b.max.X - 0.001f > clip.X + hx)) return true;
            if (canMoveVertically && (b.min.Y + 0.001f < clip.Y - hy || b.max.Y - 0.001f > clip.Y + hy)) return true;
            return false;
        }
    }

    /// <summary>The coasting velocity (world units per momentum step); settable, as centring clears it.</summary>
    public Vector3 currentMomentum
    {
        get => mMomentum;
        set
        {
            // Raising mShouldMove even for a zero value lets LateUpdate run once more, so the stop
            // is noticed and onStoppedMoving can fire.
            mMomentum = value;
            mShouldMove = true;
        }
    }

    protected virtual void Awake()
    {
        mTrans = transform;
        // Looked up once, here. Without a panel the moving methods return early, so a panel added
        // later is not picked up.
        mPanel = GetComponent<UIPanel>();
        if (mPanel is null) Debug.LogWarning($"{GetType().Name} needs a panel on '{name}'");
        else if (mPanel.clipping == UIDrawCall.Clipping.None)
        {
            if (horizontalScrollBar is not null || verticalScrollBar is not null) Debug.LogWarning($"A scroll view needs a clipping panel to show scroll bars ('{name}')");
        }
    }

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        // The first enable comes before Start, which sets up the bars itself; this covers later
        // enables.
        if (mStarted) CheckScrollbars();
    }

    protected virtual void Start()
    {
        mStarted = true;
        if (horizontalScrollBar is not null) EventDelegate.Add(horizontalScrollBar.onChange, OnScrollBar);
        if (verticalScrollBar is not null) EventDelegate.Add(verticalScrollBar.onChange, OnScrollBar);
        CheckScrollbars();
        // The bars are written with mIgnoreCallbacks set, so the handlers just added return early
        // and the content stays where it is.
        UpdateScrollbars(true);
    }

    /// <summary>
    /// Sets the bars' alpha in one step, while LateUpdate fades it. With WhenDragging, overflowing
    /// content therefore starts with a visible bar that then fades out.
    /// </summary>
    void CheckScrollbars()
    {
        if (horizontalScrollBar is not null) horizontalScrollBar.alpha = showScrollBars == ShowCondition.Always || shouldMoveHorizontally ? 1f : 0f;
        if (verticalScrollBar is not null) verticalScrollBar.alpha = showScrollBars == ShowCondition.Always || shouldMoveVertically ? 1f : 0f;
    }

    protected virtual void OnDisable() => list.Remove(this);

    protected virtual void OnDestroy() => list.Remove(this);

    /// <summary>Measure the content again next time (after items were added, removed or resized).</summary>
    public void InvalidateBounds() => mCalculatedBounds = false;

    /// <summary>Brings the content back inside the view: at once, or by the spring.</summary>
    public bool RestrictWithinBounds(bool instant) => RestrictWithinBounds(instant, true, true);

    /// <summary>
    /// Asks the panel for the offset that brings the content box back, drops the axes not wanted,
    /// and applies the rest. Returns true when a correction was made or a spring was started.
    /// </summary>
    public bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        if (mPanel is null) return false;
        var b = bounds;
        var constraint = mPanel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        if (!horizontal) constraint.X = 0f;
        if (!vertical) constraint.Y = 0f;
        // The squared length is tested, so gaps up to about 0.32 units are left alone: 0.3 gives
        // 0.09 and is ignored, 0.4 gives 0.16 and is corrected.
        if (constraint.LengthSquared() <= 0.1f) return false;
        if (!instant && dragEffect == DragEffect.MomentumAndSpring)
        {
            var pos = mTrans!.localPosition + constraint;
            // A whole-unit target keeps the content from resting between units after the spring.
            pos.X = MathF.Round(pos.X);
            pos.Y = MathF.Round(pos.Y);
            SpringPanel.Begin(mPanel.gameObject, pos, 8f);
        }
        else
        {
            // Also reached with instant false when the drag effect has no spring.
            MoveRelative(constraint);
            // Momentum is cleared on the corrected axes alone, so content stopped at a side edge
            // can go on coasting vertically.
            if (MathF.Abs(constraint.X) > 0.01f) mMomentum.X = 0f;
            if (MathF.Abs(constraint.Y) > 0.01f) mMomentum.Y = 0f;
            if (MathF.Abs(constraint.Z) > 0.01f) mMomentum.Z = 0f;
            mScroll = 0f;
        }
        return true;
    }

    /// <summary>
    /// Must come before any direct move; a spring left running would pull the content back to its
    /// old target. The spring's finish callback is not called.
    /// </summary>
    public void DisableSpring()
    {
        var sp = GetComponent<SpringPanel>();
        if (sp is not null) sp.enabled = false;
    }

    /// <summary>Puts the scroll bars in step with the content's position.</summary>
    public void UpdateScrollbars() => UpdateScrollbars(true);

    /// <summary>
    /// Pass true after the content may have changed: it is measured again and mShouldMove is
    /// decided anew. Plain moves pass false, because the box in the object's own space is the same.
    /// </summary>
    public virtual void UpdateScrollbars(bool recalculateBounds)
    {
        if (mPanel is null) return;
        if (horizontalScrollBar is null && verticalScrollBar is null)
        {
            // With no bars to write, dropping the cache is enough; the next reader of bounds
            // measures again.
            if (recalculateBounds) mCalculatedBounds = false;
            return;
        }
        if (recalculateBounds)
        {
            // The cache has to go first, since shouldMove may read the bounds.
            mCalculatedBounds = false;
            mShouldMove = shouldMove;
        }
        var b = bounds;
        // measured against the whole clip region, as SetDragAmount places the content
        var clip = mPanel.finalClipRegion;
        // Content without extent is skipped, which also keeps the division by its size away from
        // zero.
        if (horizontalScrollBar is not null && b.max.X > b.min.X)
        {
            float half = MathF.Round(clip.Z * 0.5f);
            // Content from 0 to 1000 seen through a clip region centred at 300 and 400 wide gives
            // 100 hidden before the view and 500 after it.
            float before = clip.X - half - b.min.X, after = b.max.X - (clip.X + half);
            UpdateScrollbars(horizontalScrollBar, before, after, b.max.X - b.min.X, half * 2f, false);
        }
        if (verticalScrollBar is not null && b.max.Y > b.min.Y)
        {
            float half = MathF.Round(clip.W * 0.5f);
            float height = ContentHeight(b);
            // The bottom is counted down from the widgets' top, so a recycled list with top 0 and
            // a real height of 1000 ends at -1000 however few rows exist.
            float bottom = b.max.Y - height;
            float below = clip.Y - half - bottom, above = b.max.Y - (clip.Y + half);
            UpdateScrollbars(verticalScrollBar, below, above, height, half * 2f, true);
        }
    }

    /// <summary>
    /// One bar: <paramref name="contentMin"/> and <paramref name="contentMax"/> are how far the content reaches
    /// beyond the view's start and end. The value is the share scrolled (a vertical bar counts from the top).
    /// </summary>
    protected virtual void UpdateScrollbars(UIProgressBar slider, float contentMin, float contentMax, float contentSize, float viewSize, bool inverted)
    {
        // This is a plain flag, not a counter: it is false on leaving even if a caller had set it.
        // UpdatePosition therefore calls this as its last step.
        mIgnoreCallbacks = true;
        try
        {
            float padding;
            if (viewSize < contentSize)
            {
                // With 100 hidden before, 500 after and a size of 1000, the shares are 0.1 and
                // 0.5. The value becomes 0.1 / 0.6, about 0.17, and the bar's size 1 - 0.6 = 0.4,
                // which is the view's share of the content.
                contentMin = Mathf.Clamp01(contentMin / contentSize);
                contentMax = Mathf.Clamp01(contentMax / contentSize);
                padding = contentMin + contentMax;
                // Inverting turns the share below the view into the share above it. When nothing
                // noticeable is hidden, the division is avoided and a fixed value is used.
                slider.value = inverted ? (padding > 0.001f ? 1f - contentMin / padding : 0f) : (padding > 0.001f ? contentMin / padding : 1f);
            }
            else
            {
                // Content that fits gives negative distances, the empty gaps beside it, so the
                // sign is flipped. Content of 100 centred in a view of 200 has -50 on both sides,
                // hence 0.5 and 0.5 and a value of 0.5.
                contentMin = Mathf.Clamp01(-contentMin / contentSize);
                contentMax = Mathf.Clamp01(-contentMax / contentSize);
                padding = contentMin + contentMax;
                slider.value = inverted ? (padding > 0.001f ? 1f - contentMin / padding : 0f) : (padding > 0.001f ? contentMin / padding : 1f);
                if (contentSize > 0f)
                {
                    contentMin = Mathf.Clamp01(contentMin / contentSize);
                    contentMax = Mathf.Clamp01(contentMax / contentSize);
                    padding = contentMin + contentMax;
                }
            }
            if (slider is UIScrollBar sb) sb.barSize = 1f - padding;
        }
        finally
        {
            mIgnoreCallbacks = false;
        }
    }

    /// <summary>Scrolls so that (x, y) of the content (0..1 each, y from the top) shows.</summary>
    public virtual void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        if (mPanel is null) return;
        DisableSpring();
        var b = bounds;
        // If the box is flat on either axis, neither axis is moved.
        if (b.min.X == b.max.X || b.min.Y == b.max.Y) return;
        var clip = mPanel.finalClipRegion;
        float hx = clip.Z * 0.5f, hy = clip.W * 0.5f;
        // These are the positions the view's centre can take. Content 0 to 1000 with a view 400
        // wide gives 200 to 800, so x = 0.5 puts the centre at 500.
        float left = b.min.X + hx, right = b.max.X - hx;
        float bottom = b.min.Y + hy, top = b.max.Y - hy;
        float ox = Mathf.Lerp(left, right, x);
        float oy = Mathf.Lerp(top, bottom, y);
        // With false, the object moves against the clip, so the window stays still on screen and
        // the content slides. With true, the clip alone moves; ResetPosition depends on this for
        // its second pass.
        if (!updateScrollbars)
        {
            var pos = mTrans!.localPosition;
            if (canMoveHorizontally) pos.X += clip.X - ox;
            if (canMoveVertically) pos.Y += clip.Y - oy;
            mTrans.localPosition = pos;
        }
        if (canMoveHorizontally) clip.X = ox;
        if (canMoveVertically) clip.Y = oy;
        var cr = mPanel.baseClipRegion;
        // The target centre is absolute, while the panel stores an offset from its base region.
        mPanel.clipOffset = new Vector2(clip.X - cr.X, clip.Y - cr.Y);
        // The content is measured again only when no touch owns a drag; during a drag the cached
        // box is kept.
        if (updateScrollbars) UpdateScrollbars(mDragID == -10);
    }

    /// <summary>Back to the content's start (its pivot corner in the view).</summary>
    public virtual void ResetPosition()
    {
        if (!UITools.GetActive(this)) return;
        mCalculatedBounds = false;
        // SetDragAmount counts y from the top, hence the 1 - pv.Y below.
        var pv = UIWidget.GetPivotOffset(contentPivot);
        var measured = bounds;
        SetDragAmount(pv.X, 1f - pv.Y, false);
        // the first move may recycle a wrapped list's rows, which measures the content again: the clip follows
        // the content to the place the first move chose, or the two would part by the recycled rows
        mBounds = measured;
        // Marks the restored box as valid, so that the second pass works from the same numbers as
        // the first.
        mCalculatedBounds = true;
        SetDragAmount(pv.X, 1f - pv.Y, true);
        // The rows may have moved by now, so the next reader has to measure again.
        mCalculatedBounds = false;
    }

    /// <summary>Moves the content to where the scroll bars say.</summary>
    public void UpdatePosition()
    {
        // Unlike OnScrollBar, this measures the content again, refreshes the bars afterwards and
        // lets a missing bar fall back to the content pivot.
        if (mIgnoreCallbacks || (horizontalScrollBar is null && verticalScrollBar is null)) return;
        mIgnoreCallbacks = true;
        try
        {
            mCalculatedBounds = false;
            var pv = UIWidget.GetPivotOffset(contentPivot);
            float x = horizontalScrollBar is not null ? horizontalScrollBar.value : pv.X;
            float y = verticalScrollBar is not null ? verticalScrollBar.value : 1f - pv.Y;
            SetDragAmount(x, y, false);
            UpdateScrollbars(true);
        }
        finally
        {
            mIgnoreCallbacks = false;
        }
    }

    /// <summary>
    /// Change handler of both bars. Changes raised while mIgnoreCallbacks is set are dropped, and a
    /// missing bar counts as 0, the left or top end.
    /// </summary>
    public void OnScrollBar()
    {
        if (mIgnoreCallbacks) return;
        mIgnoreCallbacks = true;
        try
        {
            float x = horizontalScrollBar is not null ? horizontalScrollBar.value : 0f;
            float y = verticalScrollBar is not null ? verticalScrollBar.value : 0f;
            SetDragAmount(x, y, false);
        }
        finally
        {
            mIgnoreCallbacks = false;
        }
    }

    /// <summary>Moves the content by a local offset (the clip offset moves the other way).</summary>
    public virtual void MoveRelative(Vector3 relative)
    {
        if (mPanel is null) return;
        mTrans!.localPosition += relative;
        var co = mPanel.clipOffset;
        co.X -= relative.X;
        co.Y -= relative.Y;
        mPanel.clipOffset = co;
        // The content's box has not changed by moving, so it is not measured again.
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by a world offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        // Subtracting the transformed origin removes the object's position and leaves just the
        // converted offset. For an object at 10 with scale 0.5, an offset of 5 becomes -10 - (-20)
        // = 10.
        var a = mTrans!.InverseTransformPoint(absolute);
        var b = mTrans.InverseTransformPoint(Vector3.Zero);
        MoveRelative(a - b);
    }

    /// <summary>A press (true) or release (false) on the content, forwarded by the drag forwarders.</summary>
    public void Press(bool pressed)
    {
        // A repeated press is ignored so that it does not restart the drag. Releases pass, because
        // the touch ID may still have to be freed.
        if (mPressed == pressed && pressed) return;
        if (smoothDragStart && pressed)
        {
            mDragStarted = false;
            mDragStartOffset = Vector2.Zero;
        }
        if (!enabled || !gameObject.activeInHierarchy || mPanel is null) return;
        // The release of another touch leaves the drag with its owner.
        if (!pressed && mDragID == UICamera.currentTouchID) mDragID = -10;
        mCalculatedBounds = false;
        mShouldMove = shouldMove;
        // Remembered because mPressed is overwritten below; a release that had no press must not
        // fire the finish callbacks.
        bool wasPressed = mPressed;
        if (!mShouldMove)
        {
            // content that shrank to fit while held must not leave the view held for good
            if (!pressed) mPressed = false;
            return;
        }
        mPressed = pressed;
        if (pressed)
        {
            mMomentum = Vector3.Zero;
            mScroll = 0f;
            DisableSpring();
            mLastPos = UICamera.lastWorldPosition;
            // The plane lies in the panel's own plane, so dragging follows the finger on a rotated
            // panel as well.
            mPlaneNormal = Vector3.Transform(-Vector3.UnitZ, mTrans!.rotation);
            var co = mPanel.clipOffset;
            // Offset and position are both rounded. Halves go to the even number for either sign,
            // so 2.5 and -2.5 become 2 and -2 and the pair stays opposite.
            co.X = MathF.Round(co.X);
            co.Y = MathF.Round(co.Y);
            mPanel.clipOffset = co;
            var v = mTrans.localPosition;
            v.X = MathF.Round(v.X);
            v.Y = MathF.Round(v.Y);
            mTrans.localPosition = v;
            pressStartPosition = v;
            // Without a smooth start the drag counts as begun at the press, so even a press
            // without movement raises onDragStarted, and onDragFinished on release.
            if (!smoothDragStart)
            {
                mDragStarted = true;
                mDragStartOffset = Vector2.Zero;
                onDragStarted?.Invoke();
            }
        }
        else if (!wasPressed) return;
        else if (centerOnChild is not null && centerOnChild)
        {
            // The centring component picks the resting place, so the edge check is skipped.
            if (mDragStarted) onDragFinished?.Invoke();
            centerOnChild.Recenter();
        }
        else
        {
            // A press that never became a drag leaves the position alone.
            if (mDragStarted && restrictWithinPanel && mPanel.clipping != UIDrawCall.Clipping.None)
                RestrictWithinBounds(dragEffect == DragEffect.None, canMoveHorizontally, canMoveVertically);
            if (mDragStarted) onDragFinished?.Invoke();
            if (!mShouldMove) onStoppedMoving?.Invoke();
        }
    }

    /// <summary>A drag step of the current touch, forwarded by the drag forwarders.</summary>
    public void Drag()
    {
        if (!mPressed || !enabled || !gameObject.activeInHierarchy || !mShouldMove) return;
        var touch = UICamera.currentTouch;
        var cam = UICamera.currentCamera;
        if (touch is null || cam is null) return;
        if (mDragID == -10) mDragID = UICamera.currentTouchID;
        touch.clickNotification = UICamera.ClickNotification.BasedOnDelta;
        if (smoothDragStart && !mDragStarted)
        {
            mDragStarted = true;
            // For a press at 100 and a first step at 110 the offset is 10, so that step maps back
            // to 100 and moves nothing; a later 115 counts as 105.
            mDragStartOffset = touch.totalDelta;
            onDragStarted?.Invoke();
        }
        var sp = smoothDragStart ? touch.pos - mDragStartOffset : touch.pos;
        var ray = cam.ScreenPointToRay(new Vector3(sp.X, sp.Y, 0f));
        // If the ray misses the plane the step is dropped and mLastPos is kept, so the next hit
        // covers the whole distance.
        if (!UITools.RayPlane(ray, mPlaneNormal, mLastPos, out var currentPos)) return;
        var offset = currentPos - mLastPos;
        mLastPos = currentPos;
        if (offset != Vector3.Zero)
        {
            // Axes are locked in the object's local directions and the result is turned back to
            // world space, so the lock follows a rotated panel.
            offset = mTrans!.InverseTransformDirection(offset);
            switch (movement)
            {
                case Movement.Horizontal:
                    offset.Y = 0f;
                    offset.Z = 0f;
                    break;
                case Movement.Vertical:
                    offset.X = 0f;
                    offset.Z = 0f;
                    break;
                case Movement.Unrestricted:
                    offset.Z = 0f;
                    break;
                default:
                    offset.X *= customMovement.X;
                    offset.Y *= customMovement.Y;
                    offset.Z = 0f;
                    break;
            }
            offset = mTrans.TransformDirection(offset);
        }
        // The blend adds to the old momentum without reducing it; the loss comes from LateUpdate,
        // which dampens it while the press is held.
        if (dragEffect == DragEffect.None) mMomentum = Vector3.Zero;
        else mMomentum = Vector3.Lerp(mMomentum, mMomentum + offset * (0.01f * momentumAmount), 0.67f);

        if (!iOSDragEmulation || dragEffect != DragEffect.MomentumAndSpring || mPanel is null) MoveAbsolute(offset);
        else
        {
            // The edge test is made before this step's move, so the step that first crosses the
            // edge still runs at full speed.
            var b = bounds;
            var constraint = mPanel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
            if (!canMoveHorizontally) constraint.X = 0f;
            if (!canMoveVertically) constraint.Y = 0f;
            if (constraint.Length() > 1f)
            {
                // beyond the edge the content follows at half speed
                MoveAbsolute(offset * 0.5f);
                // Halved as well, so a release beyond the edge throws the content less far.
                mMomentum *= 0.5f;
            }
            else MoveAbsolute(offset);
        }
        // With MomentumAndSpring the content may be pulled past the edge until release; the other
        // effects are held to the edge at each step.
        if (restrictWithinPanel && mPanel is not null && mPanel.clipping != UIDrawCall.Clipping.None && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
    }

    /// <summary>A mouse wheel step: it adds to the momentum.</summary>
    public void Scroll(float delta)
    {
        if (!enabled || !gameObject.activeInHierarchy || scrollWheelFactor == 0f) return;
        DisableSpring();
        // Or-ing keeps movement that is already under way going.
        mShouldMove |= shouldMove;
        // Turning the wheel the other way drops what is left of the old impulse, so the content
        // reverses at once.
        if (MathF.Sign(mScroll) != MathF.Sign(delta)) mScroll = 0f;
        mScroll += delta * scrollWheelFactor;
    }

    protected virtual void LateUpdate()
    {
        // Unscaled time keeps scrolling and fading alive while the game's time scale is 0.
        float delta = Time.unscaledDeltaTime;
        if (showScrollBars != ShowCondition.Always && (verticalScrollBar is not null || horizontalScrollBar is not null))
        {
            bool vertical = false, horizontal = false;
            if (showScrollBars != ShowCondition.WhenDragging || mDragID != -10 || mMomentum.Length() > 0.01f)
            {
                vertical = shouldMoveVertically;
                horizontal = shouldMoveHorizontally;
            }
            FadeBar(verticalScrollBar, vertical, delta);
            FadeBar(horizontalScrollBar, horizontal, delta);
        }
        if (!mShouldMove || mPanel is null) return;
        if (!mPressed)
        {
            // Below both thresholds the content counts as stopped, which ends the slow tail of the
            // decay.
            if (mMomentum.Length() > 0.0001f || MathF.Abs(mScroll) > 0.0001f)
            {
                // One wheel step of 1 at the default factor leaves mScroll at 0.25, so the first
                // frame contributes 0.0125 to the momentum and later frames less.
                var s = mScroll * 0.05f;
                var wheel = movement switch
                {
                    Movement.Horizontal => new Vector3(s, 0f, 0f),
                    Movement.Vertical => new Vector3(0f, s, 0f),
                    Movement.Unrestricted => new Vector3(s, s, 0f),
                    _ => new Vector3(s * customMovement.X, s * customMovement.Y, 0f),
                };
                // Subtracted, so a positive wheel step moves the content down and shows what lies
                // above.
                mMomentum -= mTrans!.TransformDirection(wheel);
                mScroll = UITools.SpringLerp(mScroll, 0f, 20f, delta);
                // Returns the distance for this frame and reduces the momentum through the ref
                // argument.
                var offset = UITools.SpringDampen(ref mMomentum, dampenStrength, delta);
                MoveAbsolute(offset);
                if (restrictWithinPanel && mPanel.clipping != UIDrawCall.Clipping.None)
                {
                    if (centerOnChild is not null && UITools.GetActive(centerOnChild))
                    {
                        // Paging: the coast is cut off after this one move and the caller decides
                        // where to go. Otherwise Recenter clears the momentum and its spring takes
                        // over.
                        if (centerOnChild.nextPageThreshold != 0f)
                        {
                            mMomentum = Vector3.Zero;
                            mScroll = 0f;
                        }
                        else centerOnChild.Recenter();
                    }
                    else RestrictWithinBounds(false, canMoveHorizontally, canMoveVertically);
                }
                onMomentumMove?.Invoke();
            }
            else
            {
                mScroll = 0f;
                mMomentum = Vector3.Zero;
                var sp = GetComponent<SpringPanel>();
                // A running spring still moves the content, so onStoppedMoving waits until the
                // spring has switched itself off.
                if (sp is not null && sp.enabled) return;
                mShouldMove = false;
                onStoppedMoving?.Invoke();
            }
        }
        else
        {
            // holding still while pressed bleeds the momentum off
            mScroll = 0f;
            UITools.SpringDampen(ref mMomentum, 9f, delta);
        }
    }

    static void FadeBar(UIProgressBar? bar, bool show, float delta)
    {
        if (bar is null) return;
        float alpha = bar.alpha;
        // A full fade in takes about 0.17 seconds, a fade out about 0.33.
        alpha += show ? delta * 6f : -delta * 3f;
        alpha = Mathf.Clamp01(alpha);
        // The setter is skipped once the fade has reached its end.
        if (bar.alpha != alpha) bar.alpha = alpha;
    }
}

/// <summary>Forwards presses, drags and wheel steps on its object (an item, a backdrop) to a scroll view.</summary>
public class UIDragScrollView : MonoBehaviour
{
    public UIScrollView? scrollView;

    /// <summary>
    /// True when the view was found by searching the parents. Such a link may be replaced after the
    /// item moves, while one assigned from outside is kept as long as it is alive.
    /// </summary>
    bool mAutoFind;
    bool mPressed;

    protected virtual void OnEnable()
    {
        if (scrollView is null || !scrollView)
        {
            scrollView = UITools.FindInParents<UIScrollView>(gameObject);
            mAutoFind = true;
        }
    }

    protected virtual void OnDisable()
    {
        // An item disabled while pressed gets no release of its own, so the view would stay held.
        // With a UIWrapContent under the view the press is left alone, and a row disabled mid-drag
        // does not end the drag.
        if (mPressed && scrollView is not null && scrollView && scrollView.GetComponentInChildren<UIWrapContent>() is null)
        {
            scrollView.Press(false);
            if (mAutoFind) scrollView = null;
        }
        mPressed = false;
    }

    void FindScrollView()
    {
        var sv = UITools.FindInParents<UIScrollView>(gameObject);
        // Replaces a missing or destroyed link, or one found earlier that is no longer the nearest
        // view.
        if (sv is not null && (scrollView is null || !scrollView || (mAutoFind && !ReferenceEquals(sv, scrollView))))
        {
            scrollView = sv;
            mAutoFind = true;
        }
    }

    protected virtual void OnPress(bool pressed)
    {
        mPressed = pressed;
        // an item may have moved to another list since
        if (mAutoFind || scrollView is null || !scrollView) FindScrollView();
        if (scrollView is not null && scrollView && enabled && gameObject.activeInHierarchy)
        {
            scrollView.Press(pressed);
            // Callbacks run by the release may have moved the item under another view, so the link
            // is looked up again.
            if (!pressed && mAutoFind) FindScrollView();
        }
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (scrollView is not null && scrollView && UITools.GetActive(this)) scrollView.Drag();
    }

    protected virtual void OnScroll(float delta)
    {
        if (scrollView is not null && scrollView && UITools.GetActive(this)) scrollView.Scroll(delta);
    }
}

/// <summary>Moves a panel's object towards a target by a spring, shifting the clip offset with it.</summary>
public class SpringPanel : MonoBehaviour
{
    public delegate void OnFinished();

    /// <summary>
    /// Set just while onFinished runs, so that the callback can tell which spring ended.
    /// </summary>
    public static SpringPanel? current;

    /// <summary>
    /// Local position, compared with the object's localPosition.
    /// </summary>
    public Vector3 target = Vector3.Zero;
    public float strength = 10f;
    public OnFinished? onFinished;

    UIPanel? mPanel;
    Transform? mTrans;
    UIScrollView? mDrag;

    void Cache()
    {
        // Start and each step both call this; the transform marks the lookup as done, so panel and
        // scroll view are searched for once.
        if (mTrans is not null) return;
        mPanel = GetComponent<UIPanel>();
        mDrag = GetComponent<UIScrollView>();
        mTrans = transform;
    }

    protected virtual void Start() => Cache();

    protected virtual void Update() => AdvanceTowardsPosition();

    protected virtual void AdvanceTowardsPosition()
    {
        Cache();
        float delta = Time.unscaledDeltaTime;
        bool trigger = false;
        var before = mTrans!.localPosition;
        var after = UITools.SpringLerp(before, target, strength, delta);
        // Within 0.1 units the object snaps to the exact target, as a spring alone would only
        // creep closer.
        if ((after - target).LengthSquared() < 0.01f)
        {
            after = target;
            // Disabled before the callback, so that a Begin made inside the callback can switch
            // the spring on again and have it stay on.
            enabled = false;
            trigger = true;
        }
        mTrans.localPosition = after;
        // Taken after the snap, so the clip shifts by exactly the distance the object moved.
        var offset = after - before;
        if (mPanel is not null)
        {
            var cr = mPanel.clipOffset;
            cr.X -= offset.X;
            cr.Y -= offset.Y;
            mPanel.clipOffset = cr;
        }
        mDrag?.UpdateScrollbars(false);
        if (trigger && onFinished is not null)
        {
            current = this;
            try
            {
                onFinished();
            }
            finally
            {
                current = null;
            }
        }
    }

    /// <summary>Starts (or retargets) the spring on the panel's object; the finish callback is cleared.</summary>
    public static SpringPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        // One spring per object is reused, so a new start replaces the old target instead of
        // competing with it.
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        // An earlier caller's callback must not fire for the new target. Assign a new one after
        // Begin, as CenterOn does.
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }
}

/// <summary>Moves an object towards a target position by a spring.</summary>
public class SpringPosition : MonoBehaviour
{
    public delegate void OnFinished();

    public static SpringPosition? current;

    public Vector3 target = Vector3.Zero;
    public float strength = 10f;
    public bool worldSpace;
    /// <summary>
    /// While this is false, the spring stands still when the time scale is 0.
    /// </summary>
    public bool ignoreTimeScale;
    /// <summary>
    /// Read once in Start; setting it later has no effect on that instance.
    /// </summary>
    public bool updateScrollView;
    public OnFinished? onFinished;

    UIScrollView? mSv;

    protected virtual void Start()
    {
        if (updateScrollView) mSv = UITools.FindInParents<UIScrollView>(gameObject);
    }

    protected virtual void Update()
    {
        float delta = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = transform;
        var now = worldSpace ? t.position : t.localPosition;
        var next = UITools.SpringLerp(now, target, strength, delta);
        bool done = (next - target).LengthSquared() < 0.01f;
        if (done) next = target;
        if (worldSpace) t.position = next;
        else t.localPosition = next;
        // The object can be part of the content, so its move may change the box and the content is
        // measured again.
        mSv?.UpdateScrollbars(true);
        if (!done) return;
        // Comes before the callback, which may call Begin to start the next move.
        enabled = false;
        if (onFinished is null) return;
        current = this;
        try
        {
            onFinished();
        }
        finally
        {
            current = null;
        }
    }

    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        // A reused component keeps its worldSpace and ignoreTimeScale settings, so pos is read in
        // whichever space was chosen earlier.
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }
}

/// <summary>Springs the scroll view so that the child nearest the view's centre (or a given one) sits in the centre.</summary>
public class UICenterOnChild : MonoBehaviour
{
    public delegate void OnCenterCallback(GameObject? centeredObject);

    public float springStrength = 8f;
    /// <summary>Not 0: momentum does not recenter while coasting (paging is left to the caller).</summary>
    public float nextPageThreshold;
    /// <summary>
    /// Handed to the spring at each centring, so it runs when the view arrives, whereas onCenter
    /// runs when the spring starts.
    /// </summary>
    public SpringPanel.OnFinished? onFinished;
    public OnCenterCallback? onCenter;

    UIScrollView? mScrollView;
    GameObject? mCenteredObject;

    public GameObject? centeredObject => mCenteredObject;

    protected virtual void Start() => Recenter();

    protected virtual void OnEnable()
    {
        // No view is known before the first Recenter, so the first enable does nothing here and
        // Start does the linking.
        if (mScrollView is null) return;
        mScrollView.centerOnChild = this;
        Recenter();
    }

    protected virtual void OnDisable()
    {
        // Another centring component may have registered since; its link is left in place.
        if (mScrollView is not null && ReferenceEquals(mScrollView.centerOnChild, this)) mScrollView.centerOnChild = null;
    }

    void OnDragFinished()
    {
        // The subscription outlives a disable, so this check keeps a disabled component from
        // centring.
        if (enabled) Recenter();
    }

    /// <summary>
    /// Finds and links the view on first use, picks the active child nearest to where the view is
    /// heading, and springs to it.
    /// </summary>
    public void Recenter()
    {
        if (mScrollView is null)
        {
            mScrollView = UITools.FindInParents<UIScrollView>(gameObject);
            if (mScrollView is null)
            {
                Debug.LogWarning($"{GetType().Name} needs a scroll view above it ('{UITools.GetHierarchy(gameObject)}')");
                enabled = false;
                return;
            }
            mScrollView.centerOnChild = this;
            mScrollView.onDragFinished += OnDragFinished;
        }
        var panel = mScrollView.panel;
        if (panel is null) return;
        var trans = transform;
        if (trans.childCount == 0) return;
        var corners = panel.worldCorners;
        var panelCenter = (corners[2] + corners[0]) * 0.5f;
        // The search point lies against the motion, where the children about to arrive are. A
        // momentum of (1, 0) with an amount of 35 shifts it 3.5 to the left.
        var picking = panelCenter - mScrollView.currentMomentum * (mScrollView.momentumAmount * 0.1f);
        // Otherwise coasting and spring would both move the panel. The setter keeps mShouldMove
        // raised, so the stop is still reported after the spring.
        mScrollView.currentMomentum = Vector3.Zero;
        float min = float.MaxValue;
        Transform? closest = null;
        for (int i = 0; i < trans.childCount; i++)
        {
            var t = trans.GetChild(i);
            if (!t.gameObject.activeInHierarchy) continue;
            float d = (t.position - picking).LengthSquared();
            // The strict comparison lets the earlier child win a tie. With no active child,
            // closest stays null and onCenter receives null.
            if (d < min)
            {
                min = d;
                closest = t;
            }
        }
        CenterOn(closest, panelCenter);
    }

    void CenterOn(Transform? target, Vector3 panelCenter)
    {
        var panel = mScrollView?.panel;
        if (target is not null && panel is not null)
        {
            var panelTrans = panel.cachedTransform;
            mCenteredObject = target.gameObject;
            var cp = panelTrans.InverseTransformPoint(target.position);
            var cc = panelTrans.InverseTransformPoint(panelCenter);
            // A child at 300 with the view's centre at 100 gives 200, so a panel at -100 springs
            // to -300. Axes the view cannot move on are zeroed below.
            var localOffset = cp - cc;
            if (!mScrollView!.canMoveHorizontally) localOffset.X = 0f;
            if (!mScrollView.canMoveVertically) localOffset.Y = 0f;
            localOffset.Z = 0f;
            SpringPanel.Begin(panel.gameObject, panelTrans.localPosition - localOffset, springStrength).onFinished = onFinished;
        }
        else mCenteredObject = null;
        onCenter?.Invoke(mCenteredObject);
    }

    /// <summary>Springs the view so that the target sits in its centre.</summary>
    public void CenterOn(Transform target)
    {
        if (mScrollView is null)
        {
            mScrollView = UITools.FindInParents<UIScrollView>(gameObject);
            // Linking here lets a release be settled by this component even if Recenter has not
            // run yet.
            if (mScrollView is not null) mScrollView.centerOnChild = this;
        }
        var panel = mScrollView?.panel;
        if (panel is null) return;
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the centre.
        var corners = panel.worldCorners;
        CenterOn(target, (corners[2] + corners[0]) * 0.5f);
    }
}
