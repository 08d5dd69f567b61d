using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>The tutorial's progress row: one section per mission, filled section by section.</summary>
public sealed class TutorialProgressBar : Behaviour
{
    /// <summary>The object template of one section, carrying a <see cref="TutorialMiniProgressBar"/>; kept inactive.</summary>
    public SceneObject? MiniBarTemplate;

    public List<TutorialMiniProgressBar> CurrentElements { get; } = new();

    /// <summary>The section being filled.</summary>
    public int Index { get; private set; }

    /// <summary>A new section of <paramref name="stages"/> steps at the end of the row, laid out by the row.</summary>
    public TutorialMiniProgressBar? AddSectionToProgressBar(int stages)
    {
        if (MiniBarTemplate is not { } template || !template)
        {
            PlatformLog.LogError("The tutorial progress row has no section template", SceneObject);
            return null;
        }

        var copy = Instantiate(template, Transform, so => so.SetActive(false));
        copy.Transform.SetParent(Transform, false);
        var section = copy.GetComponent<TutorialMiniProgressBar>();
        if (section is null)
        {
            PlatformLog.LogError("The tutorial progress row's section template has no TutorialMiniProgressBar", SceneObject);
            Destroy(copy);
            return null;
        }

        copy.SetActive(true);
        section.Init(stages);
        CurrentElements.Add(section);
        return section;
    }

    /// <summary>One step on the section being filled; a full section hands on to the next, the last keeps counting.</summary>
    public void NextStage(bool playAnimation)
    {
        if (Index < 0 || Index >= CurrentElements.Count)
            return;
        // Sections of no steps are full already and take no step of their own.
        while (CurrentElements[Index].Stages <= 0 && Index + 1 < CurrentElements.Count)
            Index += 1;
        var section = CurrentElements[Index];
        section.NextStage(playAnimation);
        if (section.currentStage >= section.Stages && Index + 1 < CurrentElements.Count)
            Index += 1;
    }

    public void DestroyOldElements()
    {
        foreach (var element in CurrentElements)
        {
            if (element)
                Destroy(element);
        }

        CurrentElements.Clear();
    }
}
