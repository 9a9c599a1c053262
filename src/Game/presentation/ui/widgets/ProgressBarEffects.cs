using Engine;

/// <summary>
/// A health bar that jumps up when health rises and drains, a little faster towards the end, when it falls: the
/// drain covers the drop in <see cref="totalTime"/> seconds of real time, plus an extra drop that grows each frame.
/// </summary>
public class HudEffectShow : MonoBehaviour
{
    public float curHP = 100f;
    public float curMaxHP = 100f;
    public float rate = 1f;
    public bool isUpdate;
    public float startTime;
    public float originVal = 1f;
    public float deltaVal = 0.01f;
    public float totalTime = 0.5f;
    public float deltaNum = 0.001f;
    public float maxNum = 0.05f;
    public float _delta;
    public UIProgressBar? curBar;

    protected virtual void Awake()
    {
        if (curBar == null) curBar = GetComponent<UIProgressBar>();
        if (curBar != null) curBar.value = 1f;
    }

    /// <summary>Shows health <paramref name="curHp"/> of <paramref name="curMaxHp"/>; a maximum of 0 keeps the previous one.</summary>
    public bool SetCurrInfo(long curHp, long curMaxHp)
    {
        if (this == null || !this || curBar == null || !curBar) return false;
        curHP = curHp;
        if (curMaxHp != 0) curMaxHP = curMaxHp;
        SetRate(curHp / curMaxHP);
        return true;
    }

    public void SetRate(float r)
    {
        startTime = Time.realtimeSinceStartup;
        if (curBar != null && r < curBar.value)
        {
            isUpdate = true;
            deltaVal = curBar.value - r;
        }
        else if (curBar != null) curBar.value = r;
        rate = r;
        originVal = curBar != null ? curBar.value : r;
        _delta = 0f;
    }

    protected virtual void Update()
    {
        if (!isUpdate || curBar == null || !curBar) return;
        if (curBar.value - rate < 0.01f)
        {
            Land();
            return;
        }
        float t = Time.realtimeSinceStartup - startTime;
        if (t > totalTime)
        {
            Land();
            return;
        }
        if (_delta < maxNum) _delta += deltaNum;
        // the extra drop hurries the bar to its target, never past it
        curBar.value = MathF.Max(rate, originVal - t / totalTime * deltaVal - _delta);
    }

    void Land()
    {
        curBar!.value = rate;
        isUpdate = false;
    }

    protected virtual void OnDisable() => isUpdate = false;
}

/// <summary>
/// A slider that steps from <see cref="begin"/> towards <see cref="end"/> every <see cref="frequency"/> seconds:
/// with <see cref="loop"/> full turns first (0 to 1, wrapping), then once to the end (wrapping past 1 when the end
/// lies below the start), where it stops.
/// </summary>
public class UISlider_effect : MonoBehaviour
{
    public float begin;
    public float end;
    public float frequency = 0.1f;
    public float step = 0.1f;
    public int loop;
    public UISlider? slider;
    public float counter;

    protected virtual void Awake()
    {
        if (slider == null) slider = GetComponent<UISlider>();
    }

    protected virtual void Start()
    {
        if (begin == end && loop == 0)
        {
            if (slider != null) slider.value = begin;
            return;
        }
        counter = 0f;
        if (frequency <= 0f)
        {
            Debug.LogError($"UISlider_effect on '{name}': a step every {frequency} s cannot repeat; the slider shows its start");
            if (slider != null) slider.value = begin;
            return;
        }
        InvokeRepeating(nameof(Update_slider), 0f, frequency);
    }

    public void Update_slider()
    {
        if (loop < 1)
        {
            float v = begin;
            begin = v + step;
            if (v < end)
            {
                if (begin >= end)
                {
                    begin = end;
                    CancelInvoke(nameof(Update_slider));
                }
            }
            else if (begin > 1f) begin = 0f;
        }
        else
        {
            begin += step;
            counter += step;
            if (begin > 1f) begin = 0f;
            if (counter >= 1f)
            {
                loop--;
                counter = 0f;
            }
        }
        if (slider != null) slider.value = begin;
    }
}
