/*
 * Turns the dialog's three buttons into two events and one stored flag. Awake reads the flag and
 * wires the buttons; Select flips it and OK sets it, both writing it to the user properties at
 * once. The dialog does not hide itself: that is left to the subscribers of the accepted and
 * rejected events.
 */
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>The rate-us dialog: OK opens the store page, close dismisses, the check box stops it for good.</summary>
public sealed class RateUsBehaviour : Component
{
    public Button? CloseButton;
    public Button? OKButton;
    public Button? DoNotShowCheck;
    public SceneObject? CheckBoxMark;

    /// <summary>
    /// Both delegates start from EventHelper.Empty and are called below without a null check.
    /// </summary>
    private UIEventGeneric rateUsAccepted = EventHelper.Empty<UIEventGeneric>();
    private UIEventGeneric rateUsRejected = EventHelper.Empty<UIEventGeneric>();
    private bool doNotShowAgain;

    public bool DoNotShowAgain => doNotShowAgain;

    public event UIEventGeneric OnRateUsAccepted
    {
        add => EventHelper.Subscribe(ref rateUsAccepted, value);
        remove => EventHelper.Unsubscribe(ref rateUsAccepted, value);
    }

    public event UIEventGeneric OnRateUsRejected
    {
        add => EventHelper.Subscribe(ref rateUsRejected, value);
        remove => EventHelper.Unsubscribe(ref rateUsRejected, value);
    }

    protected override void Awake()
    {
        doNotShowAgain = GameFeature.UserProperties.DoNotShowRateUsDialog;
        OKButton?.OnClick.AddListener(OK);
        CloseButton?.OnClick.AddListener(Close);
        DoNotShowCheck?.OnClick.AddListener(Select);
        UpdateMark();
    }

    public void Select()
    {
        doNotShowAgain = !doNotShowAgain;
        GameFeature.UserProperties.DoNotShowRateUsDialog = doNotShowAgain;
        UpdateMark();
    }

    public void OK()
    {
        // Accepting also counts as "do not show again", so RateUsController.ShouldShow returns
        // false afterwards.
        doNotShowAgain = true;
        GameFeature.UserProperties.DoNotShowRateUsDialog = true;
        AppInfo.OpenURL(ApplicationSettingsProvider.RateUsLink);
        rateUsAccepted();
    }

    /// <summary>
    /// Leaves the flag as it is, so a dismissed dialog can come back unless the box was checked.
    /// </summary>
    public void Close() => rateUsRejected();

    private void UpdateMark()
    {
        if (CheckBoxMark is not null && !CheckBoxMark.IsDestroyed) CheckBoxMark.SetActive(doNotShowAgain);
    }
}
