namespace Device.Android;

/// <summary>Who answers the native popups (the privacy popup): a person in the window, or a script.</summary>
public enum PopupPolicy
{
    /// <summary>The popup stays until a person answers it.</summary>
    Wait,

    /// <summary>The popup is accepted once it has been on screen for one frame.</summary>
    Accept,
}
