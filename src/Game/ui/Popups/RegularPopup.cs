/*
 * Runs a simple message box whose buttons and keys share the same actions. Start makes both
 * buttons hide the box; the SetOkButtonAction and SetCancelButtonAction methods swap in a caller's
 * action beside that Hide and also store it for Update, which answers the Return and Escape keys.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A message box with a title, a text, an OK button and an optional close button; Return answers OK and
/// Escape cancels while the component is enabled.
/// </summary>
public sealed class RegularPopup : Behaviour
{
    public SceneObject? Wrapper;
    public Canvas? PopUpCanvas;
    public Button? okButton;
    public Button? closeButton;
    public Text? popupTitleText;
    public Text? popupMainText;
    public Text? okButtonText;
    public Image? BackgroundImage;
    public bool CloseOnBackgroundClicked;
    public Action? okAction;
    public Action? cancelAction;

    // What code added to the buttons, so a new action replaces it and leaves the scene's own listeners.
    private readonly List<Action> _okAdded = new();
    private readonly List<Action> _closeAdded = new();

    /// <summary>
    /// Without a Wrapper the component's own object is the one shown and hidden, so Hide then
    /// deactivates the component too.
    /// </summary>
    public bool IsShown => (Wrapper ?? SceneObject).ActiveSelf;

    public void SetTitleText(string text) => SetText(popupTitleText, text);

    public void SetMainText(string text) => SetText(popupMainText, text);

    public void SetOkButtonText(string text) => SetText(okButtonText, text);

    private static void SetText(Text? target, string text)
    {
        if (target is not null)
            target.Content = text ?? string.Empty;
    }

    public void SetBackgroundImageColor(Color color)
    {
        if (BackgroundImage is not null)
            BackgroundImage.Color = color;
    }

    public void Show()
    {
        if (PopUpCanvas is not null)
            PopUpCanvas.Enabled = true;
        (Wrapper ?? SceneObject).SetActive(true);
    }

    public void Hide()
    {
        (Wrapper ?? SceneObject).SetActive(false);
        if (PopUpCanvas is not null)
            PopUpCanvas.Enabled = false;
    }

    public void OnBackgroundClicked()
    {
        if (CloseOnBackgroundClicked)
            Hide();
    }

    protected override void Start()
    {
        Add(okButton, _okAdded, Hide);
        Add(closeButton, _closeAdded, Hide);
    }

    /// <summary>
    /// The action is stored even when there is no OK button, so Return can still run it.
    /// </summary>
    public void SetOkButtonAction(Action action)
    {
        Replace(okButton, _okAdded, action);
        okAction = action;
    }

    public void SetCancelButtonAction(Action action)
    {
        // Here a missing close button ends the call before the action is stored, so Escape keeps
        // the cancel action it had, or only hides the box if none was set.
        if (closeButton is null)
            return;
        Replace(closeButton, _closeAdded, action);
        cancelAction = action;
    }

    /// <summary>
    /// Removes just the listeners recorded in the list, then adds Hide ahead of the action. Setting
    /// action A and later B therefore leaves Hide and B, with A gone.
    /// </summary>
    private void Replace(Button? button, List<Action> added, Action action)
    {
        if (button is null)
            return;
        foreach (var listener in added)
            button.OnClick.RemoveListener(listener);
        added.Clear();
        Add(button, added, Hide);
        Add(button, added, action);
    }

    private static void Add(Button? button, List<Action> added, Action listener)
    {
        if (button is null)
            return;
        button.OnClick.AddListener(listener);
        added.Add(listener);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return))
        {
            // The keys call the stored action directly and hide afterwards, so the box is still
            // visible while the action runs.
            okAction?.Invoke();
            Hide();
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            cancelAction?.Invoke();
            Hide();
        }
    }
}
