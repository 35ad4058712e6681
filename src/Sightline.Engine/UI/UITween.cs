using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Plays named interface animations on its object: fades (through a <see cref="CanvasGroup"/>, added when
/// missing), scales and slides. An animator state starts one with an event calling "PlayTween" with the clip's name at
/// the state's entry, and ends the view's transition with its own end event, so a state as long as the clip
/// drives a view's show or hide. Runs on unscaled time by default: views animate while the game is paused.
/// </summary>
public sealed class UITween : Behaviour
{
    private TweenClip? _clip;
    private float _time;
    private bool _hasRest;
    private Vector2 _restPosition;
    private Vector3 _restScale;

    public List<TweenClip> Clips { get; set; } = new();

    public bool UnscaledTime { get; set; } = true;

    public bool IsPlaying => _clip != null;

    /// <summary>Starts the clip of that name from its beginning (applies its first frame at once); unknown names are logged and ignored.</summary>
    public void PlayTween(string clipName)
    {
        TweenClip? found = null;
        foreach (var c in Clips)
        {
            if (c.Name == clipName)
            {
                found = c;
                break;
            }
        }
        if (found == null)
        {
            Debug.LogWarning($"[UI] '{Name}' has no tween named '{clipName}'.", this);
            return;
        }
        if (!_hasRest)
        {
            _hasRest = true;
            var rect = GetComponent<RectTransform>();
            var p = Transform.LocalPosition;
            _restPosition = rect != null ? rect.AnchoredPosition : new Vector2(p.X, p.Y);
            _restScale = Transform.LocalScale;
        }
        _clip = found;
        _time = 0f;
        Apply(0f);
    }

    /// <summary>Jumps the running clip to its end.</summary>
    public void Finish()
    {
        if (_clip == null)
            return;
        Apply(1f);
        _clip = null;
    }

    protected override void Update()
    {
        base.Update();
        if (_clip == null)
            return;
        _time += UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = _clip.Duration <= 0f ? 1f : _time / _clip.Duration;
        if (t >= 1f)
            Finish();
        else
            Apply(t);
    }

    private void Apply(float t)
    {
        var clip = _clip!;
        var k = TweenClip.Evaluate(clip.Ease, t);
        if (clip.AlphaFrom.HasValue || clip.AlphaTo.HasValue)
        {
            var group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            var from = clip.AlphaFrom ?? group.Alpha;
            var a = clip.AlphaEase is { } ease ? TweenClip.Evaluate(ease, t) : k;
            group.Alpha = from + ((clip.AlphaTo ?? from) - from) * a;
        }
        if (clip.ScaleFrom.HasValue || clip.ScaleTo.HasValue)
        {
            var from = clip.ScaleFrom ?? 1f;
            var s = from + ((clip.ScaleTo ?? 1f) - from) * k;
            Transform.LocalScale = new Vector3(_restScale.X * s, _restScale.Y * s, _restScale.Z);
        }
        if (clip.OffsetFrom.HasValue || clip.OffsetTo.HasValue)
        {
            var from = clip.OffsetFrom ?? Vector2.Zero;
            var offset = from + ((clip.OffsetTo ?? Vector2.Zero) - from) * k;
            var p = _restPosition + offset;
            Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        }
    }
}
