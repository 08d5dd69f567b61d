using System.Collections;
using System.Globalization;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Util;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.UI.Animation;

/// <summary>
/// A brightness wave along a label's text: one letter every <c>delay</c> seconds jumps to full colour and
/// fades towards its dimmest alpha over one cycle. The label's text is put back when the animation stops.
/// </summary>
public sealed class TextFlowAnimation
{
    private Label? _label;
    private Action<string>? _setter;
    private float _alpha;
    private float _delay;
    private IEnumerator? _animation;
    private int _generation;
    private string _text = string.Empty;

    public void Initialize(Label label, float alpha, float delay, Action<string> setter)
    {
        _label = label;
        _alpha = alpha;
        _delay = delay;
        _setter = setter;
        _text = label.Text.Value ?? string.Empty;
    }

    public void StartAnimation()
    {
        _animation = Animate();
        CoroutineRunner.Run(_animation);
    }

    public void StopAnimation()
    {
        // The running steps see the generation change and end.
        _generation++;
        _animation = null;
        if (_label is not null)
            _label.Text.Value = _text;
    }

    /// <summary>The animation's steps; each yields after handing the setter one frame's text.</summary>
    public IEnumerator Animate()
    {
        int generation = _generation;
        var letters = _text.ToCharArray();
        int n = letters.Count(c => c != ' ');
        float w = n * _delay;
        float d = w + w * (1f - _alpha);
        float a0 = MathF.Abs(d) < 1e-6f ? 1f : MathF.Max(d - w, 0f) / d;
        var baseColor = _label?.FontColor.Value ?? Color.White;
        var end = baseColor with { A = a0 };
        var colors = new Color[n];
        var timers = new float[n];
        for (int k = 0; k < n; k++)
        {
            colors[k] = end;
            timers[k] = k * _delay;
        }

        var text = new StringBuilder();
        while (generation == _generation)
        {
            float dt = Time.DeltaTime;
            for (int k = 0; k < n; k++)
            {
                timers[k] -= dt;
                if (timers[k] < 0f)
                {
                    float t = d > 0f ? Math.Clamp(MathF.Abs(timers[k]) / d, 0f, 1f) : 1f;
                    colors[k] = Color.Lerp(baseColor, end, t);
                    if (timers[k] < -d || timers[k] < -w)
                        timers[k] += w;
                }
            }

            text.Clear();
            int letter = 0;
            foreach (char c in letters)
            {
                if (c == ' ')
                {
                    text.Append(c);
                    continue;
                }

                var col = colors[letter++];
                text.Append(CultureInfo.InvariantCulture, $"<color=#{col.R8:X2}{col.G8:X2}{col.B8:X2}{col.A8:X2}>{c}</color>");
            }

            _setter?.Invoke(text.ToString());
            yield return null;
        }
    }
}
