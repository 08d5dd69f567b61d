namespace VeskCo.Osk.UI.Views;

/// <summary>
/// What a log-out resets beyond the account itself, set by the installers of the parts that own it (the
/// first-games onboarding's prompt count). Each defaults to doing nothing.
/// </summary>
public sealed class AccountLogOutHooks
{
    public Action ResetOnboarding { get; set; } = static () => { };
}
