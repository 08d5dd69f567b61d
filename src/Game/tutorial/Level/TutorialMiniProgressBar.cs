using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace VeskCo.Osk.Tutorial;

/// <summary>One section of the tutorial's progress row: a bar that fills one step per completed stage, each step in 0.3 s.</summary>
public sealed class TutorialMiniProgressBar : LateBehaviour
{
    /// <summary>The section's bar, 0 to 1; values above 1 show as full.</summary>
    public Slider? Bar;

    private float _oldAmount;
    private float _newAmount;
    private float _timer;

    /// <summary>The number of steps of this section.</summary>
    public int Stages { get; private set; }

    /// <summary>Steps completed; may pass <see cref="Stages"/> on the last section of the row.</summary>
    public int currentStage { get; private set; }

    public float oldAmount => _oldAmount;

    public float newAmount => _newAmount;

    public float timer => _timer;

    /// <summary>The duration of one fill animation, in seconds.</summary>
    public float FLASH_TIME => 0.3f;

    /// <summary>A section without steps has nothing left to fill.</summary>
    public bool IsCompleted => currentStage >= Stages;

    public void Init(int stages)
    {
        Stages = stages;
        currentStage = 0;
        // A section of no steps counts as full from the start.
        float start = stages <= 0 ? 1f : 0f;
        SetValue(start);
        _oldAmount = _newAmount = start;
        _timer = 0f;
    }

    public void SetStages(int stages) => Stages = stages;

    /// <summary>One step more, animated from the value shown now; the argument has no effect.</summary>
    public void NextStage(bool playAnimation)
    {
        currentStage += 1;
        FillTo(Stages > 0 ? currentStage / (float)Stages : 1f);
    }

    public void FillBar(float amount) => FillTo(amount);

    public void CompleteBar() => FillTo(1f);

    public override void UpdateLate() => Step(Time.DeltaTime);

    /// <summary>Advances the running animation by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (_timer >= FLASH_TIME)
        {
            SetValue(_newAmount);
            return;
        }

        _timer += deltaTime;
        SetValue(_oldAmount + (_newAmount - _oldAmount) * MathF.Min(_timer / FLASH_TIME, 1f));
    }

    private void FillTo(float amount)
    {
        _oldAmount = Bar?.Value ?? _newAmount;
        _newAmount = amount;
        _timer = 0f;
    }

    private void SetValue(float value)
    {
        if (Bar is not null)
            Bar.Value = value;
    }
}
