using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The battle prompt's layout over the battle tab: a bobbing message pointing down at the battle button
/// (a tap on it starts the battle) and a close button that only dismisses it. Hidden until shown.
/// </summary>
public static class BattlePromptTemplates
{
    public const string PromptId = "Battle Prompt";
    public const string MessageId = "Battle Prompt Message";
    public const string DismissId = "Battle Prompt Dismiss";
    public const string MessageText = "YOUR FIRST BATTLES AWAIT!\nTAP BATTLE";

    /// <summary>Builds the prompt under <paramref name="parent"/>, with the battle button at <paramref name="battleButton"/> (reference pixels).</summary>
    public static BattlePromptView Build(Component parent, Vector2 battleButton)
    {
        var prompt = View<BattlePromptView>(parent, PromptId, battleButton + new Vector2(0f, 230f), new Vector2(560f, 220f));
        var message = View<Region>(prompt, MessageId, Vector2.Zero, new Vector2(560f, 220f));
        Image(message.RectTransform, Color.FromBytes(16, 22, 34, 235));
        message.SceneObject.AddComponent<Button>().OnClick.AddListener(prompt.StartBattle);
        Text(Box(message, "Text", new Vector2(0f, 30f), new Vector2(520f, 140f)), Localisation._("battle_prompt_message", MessageText), 40f,
            BattleTabTemplates.BattleColor, FontStyle.Bold);
        // A stem towards the battle button below.
        Image(Box(message, "Pointer", new Vector2(0f, -140f), new Vector2(24f, 60f)), BattleTabTemplates.BattleColor, raycast: false);
        prompt.PromptMessage = message;
        CloseButton(prompt, DismissId, new Vector2(290f, 110f)).SceneObject.GetComponent<Button>()!.OnClick.AddListener(prompt.SkipTutorial);
        prompt.IsActive.Value = false;
        return prompt;
    }
}
