using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>A horizontal bar from <see cref="minValue"/> (left) to <see cref="maxValue"/> (right). Its fill spans the
/// track up to the value and its handle sits at the value; a pointer pressed or dragged on it sets the value
/// (while interactable). <see cref="onValueChanged"/> is raised whenever the value changes, whoever changes it.</summary>
public class Slider : Selectable, IDragHandler
{
    [SerializeField] float minValue_, maxValue_ = 1f, value_;
    [SerializeField] bool wholeNumbers_;
    /// <summary>Its right anchor follows the value (its parent is the track).</summary>
    public RectTransform? fillRect;
    /// <summary>Its x anchors follow the value (its parent is the track pointers slide over).</summary>
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    public float minValue { get => minValue_; set { minValue_ = value; Set(value_, true); } }
    public float maxValue { get => maxValue_; set { maxValue_ = value; Set(value_, true); } }
    /// <summary>Values are rounded to whole numbers.</summary>
    public bool wholeNumbers { get => wholeNumbers_; set { wholeNumbers_ = value; Set(value_, true); } }

    public float value { get => value_; set => Set(value, true); }

    public float normalizedValue
    {
        get => MathF.Abs(maxValue_ - minValue_) < 1e-9f ? 0f : Mathf.Clamp01((value_ - minValue_) / (maxValue_ - minValue_));
        set => Set(minValue_ + (maxValue_ - minValue_) * Mathf.Clamp01(value), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Limit(float v)
    {
        float lo = MathF.Min(minValue_, maxValue_), hi = MathF.Max(minValue_, maxValue_);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers_ ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Limit(input);
        bool changed = v != value_;
        value_ = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Puts the fill and the handle where the value is.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var track = TrackOf(handleRect) ?? TrackOf(fillRect) ?? gameObject.GetComponent<RectTransform>();
        if (track is null || !track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.rect;
        if (r.width <= 0f) return;
        normalizedValue = (local.X - r.x) / r.width;
    }

    static RectTransform? TrackOf(RectTransform? part) => part?.transform.parent?.gameObject.GetComponent<RectTransform>();

    protected internal override void OnBecameLive()
    {
        base.OnBecameLive();
        UpdateVisuals();
    }

    protected internal override void OnCloned() => onValueChanged = onValueChanged.Copy();
}
