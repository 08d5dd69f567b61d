/*
 * Fills texts and a flag from the character the player service reports as current. In the text
 * views Awake finds the Text beside the component, OnEnable asks the service for the character,
 * and the subclass's Show picks the string that Write puts into the Text. The flag view follows
 * the same pattern but inherits its drawing from FlagView, so it holds its own service reference.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.Models;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>The base of the views of the player's current soldier: each shows it when enabled, nothing without one.</summary>
public abstract class CurrentUnitTextView : Behaviour
{
    private IPlayerService? _player;

    public Text? Text { get; private set; }

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService) => _player = playerService;

    protected override void Awake() => Text = SceneObject.GetComponent<Text>();

    protected override void OnEnable()
    {
        // The character is read anew at each enabling. With no service or no character, Show is
        // skipped and the text keeps its previous content.
        if (_player?.GetCurrentCharacter() is { } character)
            Show(character);
    }

    protected abstract void Show(PlayerCharacterData character);

    /// <summary>
    /// Subclasses write through here so that an object without a Text component is skipped quietly.
    /// </summary>
    protected void Write(string text)
    {
        if (Text is not null)
            Text.Content = text;
    }
}

/// <summary>The current soldier's name in capitals.</summary>
public sealed class CurrentUnitNameView : CurrentUnitTextView
{
    public void SetName(PlayerCharacterData character) => Write(character.CharacterName.ToUpperInvariant());

    protected override void Show(PlayerCharacterData character) => SetName(character);
}

/// <summary>The current soldier's era.</summary>
public sealed class CurrentUnitEraView : CurrentUnitTextView
{
    public void SetEraNumber(PlayerCharacterData character) => Write(character.Data.Era);

    protected override void Show(PlayerCharacterData character) => SetEraNumber(character);
}

/// <summary>The current soldier's era and nation ("1960 USA").</summary>
public sealed class CurrentUnitEraNationView : CurrentUnitTextView
{
    public void SetName(PlayerCharacterData character) => Write(character.Data.Era + " " + character.Data.Nation);

    protected override void Show(PlayerCharacterData character) => SetName(character);
}

/// <summary>The current soldier's nation as a flag.</summary>
public sealed class CurrentUnitFlagView : FlagView
{
    private IPlayerService? _player;

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService) => _player = playerService;

    protected override void OnEnable()
    {
        // None has to be filtered out here because SetFlagImage throws for it; the flag image then
        // stays as it was.
        if (_player?.GetCurrentCharacter() is { Data.Nation: not Enums.Nation.None } character)
            SetFlagImage(character.Data.Nation);
    }
}
