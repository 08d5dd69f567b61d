/*
 * Sends a new address for the account to the service once ChangeEmail's checks pass; the first
 * check that fails ends the attempt with an inline warning. From the request on, the wait
 * indicator stands in the form's place, so a refusal is shown as a toast instead. The base class
 * opens, closes and empties the form, calling the overrides here.
 */
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>Replaces the account's address: the two entries must match (letter case aside), pass the pattern and differ from the current one.</summary>
public sealed class ChangeEmailPopup : EmailPopup
{
    public override bool IsTouchKeyboardOpen() =>
        EmailInputField is { IsFocused: true } || ConfirmEmailInputField is { IsFocused: true };

    public override void HideAndDisableAllInputFields()
    {
        // The contents stay off until the base's opening animation switches them on again.
        if (PopupContents is not null)
            PopupContents.IsActive.Value = false;
        Clear(EmailInputField, EmailInput);
        Clear(ConfirmEmailInputField, ConfirmEmailInput);
    }

    public override void ConfirmPressed() => ChangeEmail();

    public void ChangeEmail()
    {
        PlayTapSound();
        string email = (EmailInput.Value ?? string.Empty).ToLowerInvariant();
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

        // With no service the comparison below sees null, which never equals email, so the method
        // goes on to the null check and returns without a message.
        var service = _accountManagementService;
        if (email == service?.GetLinkedEmailAddress())
        {
            ShowToastWithMessage(AccountTexts.UnchangedEmail);
            return;
        }

        if (service is null)
            return;
        // Hiding the popup empties EmailInput, so the request uses the local copy taken above.
        var wait = ShowWait();
        service.ChangeEmailAddress(email).Then(result =>
        {
            HideWait(wait);
            if (result.Success)
            {
                EmailInput.Value = ConfirmEmailInput.Value = string.Empty;
                PopupTemplates.ShowEmailVerificationSentPopup(Manager);
            }
            else
            {
                Ostrelan.Platform.PlatformLog.Log(WarningLog + result.Error);
                RedToast(result.Error ?? string.Empty);
            }
        });
    }
}
