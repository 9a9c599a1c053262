namespace Engine;

/// <summary>
/// The base of widgets and panels: a rectangle that can be anchored to other rectangles, to a camera (the screen)
/// or to a plain object, and that combines its alpha with its parents'.
/// </summary>
public abstract class UIRect : MonoBehaviour
{
    /// <summary>One side's anchor: a point on the target's side (relative 0..1) plus a pixel offset.</summary>
    public sealed class AnchorPoint
    {
        public Transform? target;
        public float relative;
        public int absolute;
        [NonSerialized] public UIRect? rect;
        [NonSerialized] public Camera? targetCam;

        public AnchorPoint() { }

        public AnchorPoint(float relative) => this.relative = relative;

        public void Set(float relative, float absolute)
        {
            this.relative = relative;
            this.absolute = (int)MathF.Floor(absolute + 0.5f);
        }

        public void Set(Transform? target, float relative, float absolute)
        {
            this.target = target;
            Set(relative, absolute);
        }

        /// <summary>The target's sides (left, top, right, bottom centres) in the space of <paramref name="relativeTo"/>.</summary>
        public Vector3[]? GetSides(Transform? relativeTo)
        {
            if (target is null || !target) return null;
            if (rect is not null && rect) return rect.GetSides(relativeTo);
            if (targetCam is not null && targetCam) return CameraSides(targetCam, relativeTo);
            return null;
        }
    }

    public enum AnchorUpdate
    {
        OnEnable,
        OnUpdate,
        OnStart,
    }

    public AnchorPoint leftAnchor = new(0f);
    public AnchorPoint rightAnchor = new(1f);
    public AnchorPoint bottomAnchor = new(0f);
    public AnchorPoint topAnchor = new(1f);
    public AnchorUpdate updateAnchors = AnchorUpdate.OnUpdate;

    protected UIRect? mParent;
    protected bool mParentFound;
    protected bool mAnchorsCached;
    protected bool mStarted;
    protected int mUpdateFrame = -1;
    protected float mFinalAlpha;
    protected int mAlphaFrame = -1;
    Transform? mTrans;
    UIRoot? mRoot;
    bool mRootSet;
    readonly List<UIRect> mChildren = new();

    /// <summary>Room among this rect's children for <paramref name="count"/> of them.</summary>
    protected void ReserveChildren(int count) => mChildren.EnsureCapacity(count);

    public GameObject cachedGameObject => gameObject;

    public Transform cachedTransform => mTrans ??= transform;

    /// <summary>The camera the anchors use for screen sides: the UI camera that draws this layer.</summary>
    public Camera? anchorCamera => UICamera.FindCameraForLayer(gameObject.layer);

    public bool isFullyAnchored => leftAnchor.target && rightAnchor.target && topAnchor.target && bottomAnchor.target;
    public virtual bool isAnchoredHorizontally => leftAnchor.target || rightAnchor.target;
    public virtual bool isAnchoredVertically => bottomAnchor.target || topAnchor.target;
    public bool isAnchored => isAnchoredHorizontally || isAnchoredVertically;

    public virtual bool canBeAnchored => true;

    /// <summary>The nearest rectangle above this one.</summary>
    public UIRect? parent
    {
        get
        {
            if (!mParentFound)
            {
                mParentFound = true;
                mParent = cachedTransform.parent?.GetComponentInParent<UIRect>(true);
            }
            return mParent;
        }
    }

    public UIRoot? root
    {
        get
        {
            if (!mRootSet)
            {
                mRootSet = true;
                mRoot = GetComponentInParent<UIRoot>(true);
            }
            return mRoot;
        }
    }

    public abstract float alpha { get; set; }

    /// <summary>Alpha combined with the parents', computed once per frame.</summary>
    public float finalAlpha => CalculateFinalAlpha(Time.frameCount);

    public abstract float CalculateFinalAlpha(int frameID);

    public abstract Vector3[] localCorners { get; }

    public abstract Vector3[] worldCorners { get; }

    /// <summary>Called when the anchors moved the rectangle; widgets resize, panels move their clip region.</summary>
    protected abstract void OnAnchor();

    protected abstract void OnStart();

    protected virtual void OnInit()
    {
        mChanged = true;
        mRootSet = false;
        mParentFound = false;
        parent?.mChildren.Add(this);
    }

    protected bool mChanged = true;

    /// <summary>Forget cached alpha so that it is recomputed (and the children's with it).</summary>
    public virtual void Invalidate(bool includeChildren)
    {
        mChanged = true;
        mAlphaFrame = -1;
        if (includeChildren)
            for (int i = 0; i < mChildren.Count; i++) mChildren[i].Invalidate(true);
    }

    /// <summary>The sides (left, top, right, bottom centres) in the space of <paramref name="relativeTo"/>.</summary>
    public virtual Vector3[] GetSides(Transform? relativeTo)
    {
        var wc = worldCorners;
        var sides = new Vector3[4];
        sides[0] = Vector3.Lerp(wc[0], wc[1], 0.5f);
        sides[1] = Vector3.Lerp(wc[1], wc[2], 0.5f);
        sides[2] = Vector3.Lerp(wc[2], wc[3], 0.5f);
        sides[3] = Vector3.Lerp(wc[3], wc[0], 0.5f);
        if (relativeTo is not null)
            for (int i = 0; i < 4; i++) sides[i] = relativeTo.InverseTransformPoint(sides[i]);
        return sides;
    }

    static Vector3[] CameraSides(Camera cam, Transform? relativeTo)
    {
        // the plane of the rectangle's parent, seen by the camera
        float depth = relativeTo is null ? 0f : Vector3.Dot(relativeTo.position - cam.transform.position, cam.transform.forward);
        if (cam.orthographic && depth <= cam.nearClipPlane) depth = Math.Max(depth, (cam.nearClipPlane + cam.farClipPlane) * 0.5f);
        var sides = new Vector3[4];
        sides[0] = cam.ViewportToWorldPoint(new Vector3(0f, 0.5f, depth));
        sides[1] = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, depth));
        sides[2] = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, depth));
        sides[3] = cam.ViewportToWorldPoint(new Vector3(0.5f, 0f, depth));
        if (relativeTo is not null)
            for (int i = 0; i < 4; i++) sides[i] = relativeTo.InverseTransformPoint(sides[i]);
        return sides;
    }

    /// <summary>The anchor's point for a target that is neither a rectangle nor a camera: its position.</summary>
    protected Vector3 GetLocalPos(AnchorPoint ac, Transform? trans)
    {
        if (ac.target is null || !ac.target) return Vector3.Zero;
        if (trans is null) return ac.target.position;
        return trans.InverseTransformPoint(ac.target.position);
    }

    // ---- life cycle ------------------------------------------------------------------------------

    protected virtual void Awake()
    {
        mStarted = false;
    }

    protected virtual void OnEnable()
    {
        mAnchorsCached = false;
        if (updateAnchors == AnchorUpdate.OnEnable) mUpdateFrame = -1;
        if (mStarted) OnInit();
        mUpdateFrame = -1;
    }

    protected virtual void OnDisable()
    {
        mParent?.mChildren.Remove(this);
        mParent = null;
        mParentFound = false;
        mRoot = null;
        mRootSet = false;
    }

    protected virtual void Start()
    {
        mStarted = true;
        OnInit();
        OnStart();
        UpdateAnchorsOnce();
    }

    protected virtual void Update()
    {
        if (!mAnchorsCached) ResetAnchors();
        int frame = Time.frameCount;
        if (mUpdateFrame != frame)
        {
            if (updateAnchors == AnchorUpdate.OnUpdate || mUpdateFrame == -1) UpdateAnchorsInternal(frame);
            OnUpdate();
        }
    }

    protected virtual void OnUpdate() { }

    void UpdateAnchorsOnce()
    {
        if (!mAnchorsCached) ResetAnchors();
        UpdateAnchorsInternal(Time.frameCount);
    }

    protected void UpdateAnchorsInternal(int frame)
    {
        mUpdateFrame = frame;
        bool any = false;
        if (leftAnchor.target) { any = true; if (leftAnchor.rect is not null && leftAnchor.rect.mUpdateFrame != frame) leftAnchor.rect.Update(); }
        if (bottomAnchor.target) { any = true; if (bottomAnchor.rect is not null && bottomAnchor.rect.mUpdateFrame != frame) bottomAnchor.rect.Update(); }
        if (rightAnchor.target) { any = true; if (rightAnchor.rect is not null && rightAnchor.rect.mUpdateFrame != frame) rightAnchor.rect.Update(); }
        if (topAnchor.target) { any = true; if (topAnchor.rect is not null && topAnchor.rect.mUpdateFrame != frame) topAnchor.rect.Update(); }
        if (any) OnAnchor();
    }

    /// <summary>Moves and sizes the rectangle from its anchors now.</summary>
    public void UpdateAnchors()
    {
        if (!mAnchorsCached) ResetAnchors();
        if (isAnchored) UpdateAnchorsInternal(Time.frameCount);
    }

    /// <summary>Finds what each anchor's target is (rectangle, camera or plain object).</summary>
    public void ResetAnchors()
    {
        mAnchorsCached = true;
        Cache(leftAnchor);
        Cache(bottomAnchor);
        Cache(rightAnchor);
        Cache(topAnchor);
        FindCameraFor(leftAnchor);
        FindCameraFor(bottomAnchor);
        FindCameraFor(rightAnchor);
        FindCameraFor(topAnchor);
        mChanged = true;
    }

    static void Cache(AnchorPoint a)
    {
        a.rect = a.target ? a.target!.GetComponent<UIRect>() : null;
        a.targetCam = null;
    }

    void FindCameraFor(AnchorPoint a)
    {
        if (!a.target || a.rect is not null) return;
        // a UI root or a camera as target anchors to the screen
        var cam = a.target!.GetComponent<Camera>();
        if (cam is null && a.target.GetComponent<UIRoot>() is not null) cam = anchorCamera;
        a.targetCam = cam;
    }

    public void ResetAndUpdateAnchors()
    {
        ResetAnchors();
        UpdateAnchors();
    }

    public void SetAnchor(Transform? t)
    {
        leftAnchor.target = t;
        rightAnchor.target = t;
        topAnchor.target = t;
        bottomAnchor.target = t;
        ResetAnchors();
        UpdateAnchors();
    }

    public void SetAnchor(GameObject? go) => SetAnchor(go?.transform);

    /// <summary>Anchors all four sides to one target: relative points and pixel offsets per side.</summary>
    public void SetAnchor(GameObject? go, float left, int leftOffset, float bottom, int bottomOffset, float right, int rightOffset, float top, int topOffset)
    {
        var t = go?.transform;
        leftAnchor.target = t;
        rightAnchor.target = t;
        topAnchor.target = t;
        bottomAnchor.target = t;
        leftAnchor.relative = left;
        rightAnchor.relative = right;
        bottomAnchor.relative = bottom;
        topAnchor.relative = top;
        leftAnchor.absolute = leftOffset;
        rightAnchor.absolute = rightOffset;
        bottomAnchor.absolute = bottomOffset;
        topAnchor.absolute = topOffset;
        ResetAnchors();
        UpdateAnchors();
    }

    /// <summary>Sets position and size at once (x, y the bottom-left corner in parent space).</summary>
    public abstract void SetRect(float x, float y, float width, float height);

    /// <summary>Moves the rectangle by (x, y), through its anchors when it is anchored.</summary>
    public virtual void MoveRect(float x, float y)
    {
        int ix = (int)MathF.Floor(x + 0.5f), iy = (int)MathF.Floor(y + 0.5f);
        if (leftAnchor.target) leftAnchor.absolute += ix;
        if (rightAnchor.target) rightAnchor.absolute += ix;
        if (bottomAnchor.target) bottomAnchor.absolute += iy;
        if (topAnchor.target) topAnchor.absolute += iy;
        if (isAnchored) UpdateAnchors();
        else cachedTransform.localPosition += new Vector3(x, y, 0);
    }

    /// <summary>Tell the toolkit that the parent changed: the parent, root and panel are looked up again.</summary>
    public virtual void ParentHasChanged()
    {
        mParentFound = false;
        var pt = cachedTransform.parent?.GetComponentInParent<UIRect>(true);
        if (!ReferenceEquals(mParent, pt))
        {
            mParent?.mChildren.Remove(this);
            mParent = pt;
            mParent?.mChildren.Add(this);
        }
        mParentFound = true;
        mRootSet = false;
        Invalidate(false);
    }
}
