/*
 * Collects an address and a password, each typed twice, and asks the account service to attach
 * them to the account. RegisterEmail stops at the first check that fails and shows an inline
 * warning; after the request starts, the wait indicator replaces the form and the outcome comes as
 * a popup or a toast. The base class drives opening, closing and the confirm button, and relies on
 * the overrides here to cover the password fields as well.
 */
using Ostrelan.Platform.Views;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Attaches an address and a password to the current account. The checks run in order: the addresses match
/// (letter case aside), the address passes the pattern, the passwords match exactly, the password's length lies
/// within the service's bounds; the lower-cased address is what is sent.
/// </summary>
public sealed class RegisterEmailPopup : EmailPopup
{
    public CustomInputFieldComponent? PasswordInputField;
    public readonly ViewField<string> PasswordInput = new(string.Empty);
    public CustomInputFieldComponent? ConfirmPasswordInputField;
    public readonly ViewField<string> ConfirmPasswordInput = new(string.Empty);

    public override void Initialize()
    {
        base.Initialize();
        Bind(PasswordInputField, PasswordInput);
        Bind(ConfirmPasswordInputField, ConfirmPasswordInput);
    }

    /// <summary>
    /// The base stores this answer on each Update and reads it when a press on the cancel area
    /// begins. A field missing here would let that press close the form while its keyboard is up.
    /// </summary>
    public override bool IsTouchKeyboardOpen() =>
        EmailInputField is { IsFocused: true } || ConfirmEmailInputField is { IsFocused: true }
        || PasswordInputField is { IsFocused: true } || ConfirmPasswordInputField is { IsFocused: true };

    public override void HideAndDisableAllInputFields()
    {
        if (PopupContents is not null)
            PopupContents.IsActive.Value = false;
        // Clear empties the bound value as well as the visible field, so neither password outlives
        // the form being hidden.
        Clear(EmailInputField, EmailInput);
        Clear(ConfirmEmailInputField, ConfirmEmailInput);
        Clear(PasswordInputField, PasswordInput);
        Clear(ConfirmPasswordInputField, ConfirmPasswordInput);
    }

    public override void ConfirmPressed() => RegisterEmail();

    public void RegisterEmail()
    {
        PlayTapSound();
        string email = (EmailInput.Value ?? string.Empty).ToLowerInvariant();
        // Unlike the address, the password keeps its letter case, both in the comparison and in
        // what is sent.
        string password = PasswordInput.Value ?? string.Empty;
        if (email != (ConfirmEmailInput.Value ?? string.Empty).ToLowerInvariant())
        {
            ShowToastWithMessage(AccountTexts.EmailDoesntMatch);
            return;
        }

        if (!IsValidEmail(email))
        {
            ShowToastWithMessage(AccountTexts.InvalidEmail);
            return;
        }

        if (password != (ConfirmPasswordInput.Value ?? string.Empty))
        {
            ShowToastWithMessage(AccountTexts.PasswordDoesntMatch);
            return;
        }

        // Without a service the bounds fall back to 6 and 100, so the length warning still works;
        // an entry that passes then ends at the null check below, with no request.
        int min = _accountManagementService?.MinimumLengthOfPassword ?? 6, max = _accountManagementService?.MaximumLengthOfPassword ?? 100;
        if (!AccountRules.IsPasswordLengthValid(password, min, max))
        {
            ShowWarning(AccountRules.PasswordBoundsMessage(AccountTexts.Text(AccountTexts.PasswordBadLength), min, max));
            return;
        }

        var service = _accountManagementService;
        if (service is null)
            return;
        // From here on the popup may be hidden and its inputs emptied, which is why email and
        // password were copied to locals first.
        var wait = ShowWait();
        service.SetEmailAndPassword(email, password).Then(result =>
        {
            HideWait(wait);
            Ostrelan.Platform.PlatformLog.Log(WarningLog + (result.Success ? "registered" : result.Error));
            if (result.Success)
                PopupTemplates.ShowEmailVerificationSentPopup(Manager);
            else
                RedToast(result.Error ?? string.Empty);
        });
    }
}
