using System.Globalization;
using Engine;

/// <summary>
/// The debug panel's camera tuning pages: rows of a name, a slider and a text field, each bound to one camera or
/// bloom parameter that it writes at once. The camera page shows the free camera's, the role-creation camera's or
/// (without a camera hub) the bloom's rows, whichever fits at its first opening; the close-up page the close-up
/// camera's.
/// </summary>
public partial class DebugUI
{
    public delegate float GetCameraValue();
    public delegate void SetCameraValue(float value);

    /// <summary>One row of a tuning page.</summary>
    public sealed class ParamItem
    {
        public Transform? transParam;
        public UISlider? sliderItem;
        public UILabel? labelName;
        public UILabel? labelValue;
        public UIInput? inputText;
        public string strDes;
        public float minParam, maxParam;
        public GetCameraValue? GetParam;
        public SetCameraValue? SetParam;
        public bool isNeedUpdate;

        public ParamItem(string des, float min, float max, GetCameraValue? getValue, SetCameraValue? setValue, bool isUpdate)
        {
            strDes = des;
            minParam = min;
            maxParam = max;
            GetParam = getValue;
            SetParam = setValue;
            isNeedUpdate = isUpdate;
        }

        public void FreshLabelValue(float value)
        {
            if (labelValue != null) labelValue.text = ValueText(value);
        }

        public void FreshValue()
        {
            if (isNeedUpdate && GetParam != null) FreshLabelValue(GetParam());
        }

        internal float Read() => GetParam?.Invoke() ?? 0f;

        internal float Fraction(float value) => (value - minParam) / (maxParam - minParam);
    }

    public GameObject? objCamera3D;
    public Transform? transParentList;
    public FullView3DCamera? fullviewCamera;
    public CreateRoleCamera? createRoleCamera;
    public bool isInitCamer;
    public Bloom? bloom;
    public GameObject? objCamera3DFeature;
    public Transform? transParentListFeature;
    public FeaturePersonCamera? fullviewCameraFeature;
    public bool isInitCamerFeature;
    public readonly List<ParamItem> infoList = new();
    public readonly List<ParamItem> infoListFeature = new();

    public void OnClick3DCamera()
    {
        if (objCamera3D == null) return;
        if (GameObject.Find("MainCamera") == null)
        {
            objCamera3D.SetActive(false);
            return;
        }
        var hub = ThirdPersonCameraHall.GetThirdPersonCamera();
        if (hub != null)
        {
            var cur = hub.GetCurCamera();
            switch (cur?.CameraType)
            {
                case enumCamera.FullView3D:
                    fullviewCamera = cur as FullView3DCamera;
                    BuildOrRefresh(Init3DCameraInfo);
                    break;
                case enumCamera.CreateRole:
                    createRoleCamera = cur as CreateRoleCamera;
                    BuildOrRefresh(InitCreateRoleCameraInfo);
                    break;
                default:
                    objCamera3D.SetActive(false);
                    return;
            }
        }
        else BuildOrRefresh(InitPostProcessing);
        objCamera3D.SetActive(!objCamera3D.activeSelf);
    }

    void BuildOrRefresh(Action build)
    {
        if (isInitCamer)
        {
            RefreshCameraInfo();
            return;
        }
        build();
        isInitCamer = true;
    }

    public void OnClick3DCameraFeature()
    {
        if (objCamera3DFeature == null) return;
        var hub = ThirdPersonCameraHall.GetThirdPersonCamera();
        if (GameObject.Find("MainCamera") != null && hub != null && hub.GetCurCamera() is { CameraType: enumCamera.FeaturePerson } cur)
        {
            fullviewCameraFeature = cur as FeaturePersonCamera;
            if (!isInitCamerFeature)
            {
                Init3DCameraInfoFeature();
                isInitCamerFeature = true;
            }
            objCamera3DFeature.SetActive(!objCamera3DFeature.activeSelf);
        }
        else objCamera3DFeature.SetActive(false);
    }

    public void RefreshCameraInfo()
    {
        foreach (var item in infoList)
        {
            item.FreshLabelValue(item.Read());
            if (item.sliderItem != null) item.sliderItem.value = item.Fraction(item.Read());
        }
    }

    public void OnSliderChange(int index) => SliderChanged(infoList, index);

    public void OnSliderChangeFeature(int index) => SliderChanged(infoListFeature, index);

    static void SliderChanged(List<ParamItem> list, int index)
    {
        if ((uint)index >= (uint)list.Count) return;
        var item = list[index];
        if (item.sliderItem == null) return;
        float value = item.minParam + item.sliderItem.value * (item.maxParam - item.minParam);
        item.FreshLabelValue(value);
        item.SetParam?.Invoke(value);
    }

    public void OnTextSubmit(int index) => TextSubmitted(infoList, index);

    /// <summary>A value typed into a row of the close-up page.</summary>
    public void OnTextSubmitFeature(int index) => TextSubmitted(infoListFeature, index);

    static void TextSubmitted(List<ParamItem> list, int index)
    {
        if ((uint)index >= (uint)list.Count) return;
        var item = list[index];
        var text = item.labelValue?.text;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return;
        if (value < item.minParam) value = item.minParam;
        if (value > item.maxParam) value = item.maxParam;
        if (item.sliderItem != null) item.sliderItem.value = item.Fraction(value);
        item.FreshLabelValue(value);
        item.SetParam?.Invoke(value);
    }

    public void Fresh3DValue()
    {
        foreach (var item in infoList) item.FreshValue();
    }

    public void FreshFeatureValue()
    {
        foreach (var item in infoListFeature) item.FreshValue();
    }

    float BloomIntensity() => FetchBloom() ? bloom!.intensity.value : 0f;

    float BloomThreshold() => FetchBloom() ? bloom!.threshold.value : 0f;

    void SetBloomIntensity(float v)
    {
        if (bloom != null) bloom.intensity.value = v;
    }

    void SetBloomThreshold(float v)
    {
        if (bloom != null) bloom.threshold.value = v;
    }

    bool FetchBloom()
    {
        // the layer's own volume only: looking must not make one
        var layer = PostProcessLayer.instance;
        if (layer != null && layer.GetComponent<Volume>() is { profile: { } profile } && profile.TryGet<Bloom>(out var b)) bloom = b;
        return bloom != null;
    }

    static float MainFov() => Camera.main is { } c ? c.fieldOfView : 0f;

    static void SetMainFov(float v)
    {
        if (Camera.main is { } c) c.fieldOfView = v;
    }

    public void Init3DCameraInfo()
    {
        FullView3DCamera? C() => fullviewCamera;
        infoList.Add(new ParamItem("FOV", 0.0001f, 60f, MainFov, SetMainFov, true));
        infoList.Add(Row("缩放速度", 0f, 3f, false, () => C()?.zoomSpeed, v => { if (C() is { } c) c.zoomSpeed = v; }));
        infoList.Add(Row("进入特写累加值", 0f, 50f, true, () => C()?.superposition, v => { if (C() is { } c) c.superposition = v; }));
        infoList.Add(Row("滑动加速度", 0.01f, 5f, true, () => C()?.xMinSpeed, v => { if (C() is { } c) c.xMinSpeed = v; }));
        infoList.Add(Row("手指滑动结束时目标速度", 0.01f, 5f, true, () => C()?.noMovingXMaxSpeed, v => { if (C() is { } c) c.noMovingXMaxSpeed = v; }));
        infoList.Add(Row("滑动时最大的目标速度", 0.01f, 5f, true, () => C()?.movingXMaxSpeed, v => { if (C() is { } c) c.movingXMaxSpeed = v; }));
        infoList.Add(Row("提高lookat", 0.01f, 3f, false, () => C()?.addLookAtY, v => { if (C() is { } c) c.addLookAtY = v; }));
        infoList.Add(Row("当前夹角", 0.01f, 360f, true, () => C()?.currRangeDegree, _ => { }));
        infoList.Add(Row("X轴全屏划多少度", 90f, 600f, false, () => C()?.widthDegree, v => { if (C() is { } c) { c.widthDegree = v; c.InitScreenDegree(); } }));
        infoList.Add(Row("Y轴目标最大速度", 0.01f, 2f, false, () => C()?.movingYMaxSpeed, v => { if (C() is { } c) c.movingYMaxSpeed = v; }));
        infoList.Add(Row("Y轴全屏划多少度", 90f, 600f, false, () => C()?.heightDegree, v => { if (C() is { } c) { c.heightDegree = v; c.InitScreenDegree(); } }));
        infoList.Add(Row("当前俯仰角", -90f, 360f, true, () => C()?.pitchAngle, v => { if (C() is { } c) c.pitchAngle = v; }));
        infoList.Add(Row("当前偏航角", -360f, 360f, true, () => C()?.yawAngle, v => { if (C() is { } c) c.yawAngle = v; }));
        infoList.Add(Row("当前摄像机与角色距离", 0f, 30f, true, () => C()?.distance, v => C()?.SetDistance(v, true)));
        infoList.Add(Row("俯仰最大角度", 60f, 90f, true, () => C()?.maxPitchAngle, v => { if (C() is { } c) c.maxPitchAngle = v; }));
        infoList.Add(Row("俯仰最小角度", -90f, -20f, false, () => C()?.minPitchAngle, v => { if (C() is { } c) c.minPitchAngle = v; }));
        infoList.Add(Row("摄像机和角色最小距离", 0f, 10f, false, () => C()?.minDistance, v => { if (C() is { } c) c.minDistance = v; }));
        infoList.Add(Row("碰撞的间隔高度", 0f, 2f, false, () => C()?.colliderHeight, v => { if (C() is { } c) c.colliderHeight = v; }));
        infoList.Add(new ParamItem("B-Intensity", 0f, 100f, BloomIntensity, SetBloomIntensity, true));
        infoList.Add(new ParamItem("B-Threshold", 0f, 5f, BloomThreshold, SetBloomThreshold, true));
        BindRows(infoList, transParentList, false);
    }

    public void InitCreateRoleCameraInfo()
    {
        CreateRoleCamera? C() => createRoleCamera;
        infoList.Add(Row("提高lookat", 0.01f, 3f, false, () => C()?.addLookAtY, v => { if (C() is { } c) c.addLookAtY = v; }));
        infoList.Add(Row("Y轴加速度", 0.01f, 2f, true, () => C()?.addYSpeed, v => { if (C() is { } c) c.addYSpeed = v; }));
        infoList.Add(Row("Y轴减速度", 0.01f, 2f, true, () => C()?.cutYSpeed, v => { if (C() is { } c) c.cutYSpeed = v; }));
        infoList.Add(Row("Y轴目标最大速度", 0.01f, 2f, false, () => C()?.movingYMaxSpeed, v => { if (C() is { } c) c.movingYMaxSpeed = v; }));
        infoList.Add(Row("X轴全屏划多少度", 0f, 600f, false, () => C()?.widthDegree, v => { if (C() is { } c) { c.widthDegree = v; c.InitScreenDegree(); } }));
        infoList.Add(Row("Y轴全屏划多少度", 0f, 600f, false, () => C()?.heightDegree, v => { if (C() is { } c) { c.heightDegree = v; c.InitScreenDegree(); } }));
        infoList.Add(Row("缩放速度", 0f, 3f, true, () => C()?.zoomSpeed, v => { if (C() is { } c) c.zoomSpeed = v; }));
        infoList.Add(Row("缩放缓冲速度", 0f, 20f, true, () => C()?.slideSpeed, v => { if (C() is { } c) c.slideSpeed = v; }));
        infoList.Add(Row("缩放缓动距离", 0f, 10f, true, () => C()?.smoothDis, v => { if (C() is { } c) c.smoothDis = v; }));
        infoList.Add(Row("缓动时间", 0f, 5f, true, () => C()?.smoothTime, v => { if (C() is { } c) c.smoothTime = v; }));
        infoList.Add(Row("当前俯仰角", -90f, 360f, true, () => C()?.pitchAngle, v => { if (C() is { } c) c.pitchAngle = v; }));
        infoList.Add(Row("当前偏航角", -360f, 360f, true, () => C()?.yawAngle, v => { if (C() is { } c) c.yawAngle = v; }));
        infoList.Add(Row("相机和角色距离", 0.4f, 5f, true, () => C()?.distance, v => { if (C() is { } c) c.distance = v; }));
        infoList.Add(Row("摄像机和角色最大距离", 0f, 25f, false, () => C()?.maxDistance, v => { if (C() is { } c) c.maxDistance = v; }));
        infoList.Add(Row("摄像机和角色最小距离", 0f, 25f, false, () => C()?.minDistance, v => { if (C() is { } c) c.minDistance = v; }));
        infoList.Add(Row("摄像机和目标Y轴偏移", 1.1f, 2f, false, () => C()?.targetOffset.Y, v => { if (C() is { } c) c.targetOffset.Y = v; }));
        infoList.Add(Row("摄像机和目标X轴偏移", 0f, 5f, false, () => C()?.targetOffset.X, v => { if (C() is { } c) c.targetOffset.X = v; }));
        infoList.Add(Row("俯仰(y轴)最大角度", 60f, 90f, true, () => C()?.maxPitchAngle, v => { if (C() is { } c) c.maxPitchAngle = v; }));
        infoList.Add(Row("俯仰(y轴)最小角度", -90f, -20f, false, () => C()?.minPitchAngle, v => { if (C() is { } c) c.minPitchAngle = v; }));
        infoList.Add(Row("FOV", 0f, 179f, true, () => C()?.fieldOfView, v => C()?.SetCameraFov(v)));
        BindRows(infoList, transParentList, false);
    }

    public void InitPostProcessing()
    {
        infoList.Add(new ParamItem("B-Intensity", 0f, 100f, () => Camera.main == null ? 0f : BloomIntensity(), SetBloomIntensity, true));
        infoList.Add(new ParamItem("B-Threshold", 0f, 5f, BloomThreshold, SetBloomThreshold, true));
        BindRows(infoList, transParentList, false);
    }

    public void Init3DCameraInfoFeature()
    {
        FeaturePersonCamera? C() => fullviewCameraFeature;
        // the close-up's field of view is the role-creation camera's, as the page has it
        infoListFeature.Add(Row("FOV", 0f, 30f, true, () => createRoleCamera?.fieldOfView, v => createRoleCamera?.SetCameraFov(v)));
        infoListFeature.Add(Row("偏移位置", 0f, 4f, true, () => C()?.offsetValue, v => { if (C() is { } c) c.offsetValue = v; }));
        infoListFeature.Add(Row("摄像机和角色默认距离", 0f, 18f, true, () => C()?.distance, v => { if (C() is { } c) c.distance = v; }));
        infoListFeature.Add(Row("摄像机和角色最大距离", 0f, 18f, false, () => C()?.maxDistance, v => { if (C() is { } c) c.maxDistance = v; }));
        infoListFeature.Add(Row("摄像机和角色最小距离", 0f, 18f, false, () => C()?.minDistance, v => { if (C() is { } c) c.minDistance = v; }));
        infoListFeature.Add(Row("切换进入特写镜头缓冲速度", 0f, 10f, false, () => C()?.moveSpeedSmooth, v => { if (C() is { } c) c.moveSpeedSmooth = v; }));
        infoListFeature.Add(Row("滑动（拖动）旋转速度", 0f, 3f, false, () => C()?.baseXSpeed, v => { if (C() is { } c) c.baseXSpeed = v; }));
        infoListFeature.Add(Row("缩放速度", 0f, 3f, false, () => C()?.zoomSpeed, v => { if (C() is { } c) c.zoomSpeed = v; }));
        infoListFeature.Add(Row("滑动结束后最大速度", 0f, 0.5f, false, () => C()?.noMovingXMaxSpeed, v => { if (C() is { } c) c.noMovingXMaxSpeed = v; }));
        infoListFeature.Add(Row("滑动结束后缓动时间", 0f, 0.4f, false, () => C()?.smoothTime, v => { if (C() is { } c) c.smoothTime = v; }));
        infoListFeature.Add(Row("初始俯仰角", -90f, 90f, true, () => C()?.pitchAngle, v => { if (C() is { } c) c.pitchAngle = v; }));
        infoListFeature.Add(Row("俯仰最小角度", -90f, -10f, false, () => C()?.minPitchAngle, v => { if (C() is { } c) c.minPitchAngle = v; }));
        infoListFeature.Add(Row("俯仰最大角度", 40f, 90f, false, () => C()?.maxPitchAngle, v => { if (C() is { } c) c.maxPitchAngle = v; }));
        infoListFeature.Add(Row("摄像机和目标Y轴偏移", 0f, 5f, false, () => C()?.targetOffset.Y, v => { if (C() is { } c) c.targetOffset.Y = v; }));
        infoListFeature.Add(Row("摄像机和目标X轴偏移", -5f, 5f, false, () => C()?.targetOffset.X, v => { if (C() is { } c) c.targetOffset.X = v; }));
        BindRows(infoListFeature, transParentListFeature, true);
    }

    // a camera field's row: a missing camera reads 0 and writes nothing
    static ParamItem Row(string des, float min, float max, bool live, Func<float?> get, Action<float> set)
        => new(des, min, max, () => get() ?? 0f, v => set(v), live);

    void BindRows(List<ParamItem> list, Transform? parent, bool feature)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (parent == null || i >= parent.childCount)
            {
                ReleaseLogger.LogError("DebugUI", 1, "Admin", $"the tuning page has no row object {i} for '{item.strDes}'");
                continue;
            }
            int index = i;
            item.transParam = parent.GetChild(i);
            item.sliderItem = item.transParam.GetComponent<UISlider>();
            var at = item.sliderItem != null ? item.sliderItem.transform : item.transParam;
            item.labelName = at.Find("Label")?.GetComponent<UILabel>();
            item.labelValue = at.Find("InputFiled/LabelValue")?.GetComponent<UILabel>();
            item.inputText = at.Find("InputFiled")?.GetComponent<UIInput>();
            if (item.sliderItem != null)
                EventDelegate.Add(item.sliderItem.onChange, feature ? () => OnSliderChangeFeature(index) : () => OnSliderChange(index));
            if (item.inputText != null)
                EventDelegate.Add(item.inputText.onSubmit, feature ? () => OnTextSubmitFeature(index) : () => OnTextSubmit(index));
            if (item.labelName != null) item.labelName.text = item.strDes;
            item.FreshLabelValue(item.Read());
            if (item.sliderItem != null) item.sliderItem.value = item.Fraction(item.Read());
        }
    }
}
