namespace Game.LevelFlow;

/// <summary>The game's preference keys. Each holds its own name, except <see cref="LastEnemyName"/>.</summary>
public static class PreferenceKeys
{
    public const string TutorialHoldToJump = "TutorialHoldToJump";
    public const string TutorialHoldToBoost = "TutorialHoldToBoost";
    public const string SwipeToEject = "SwipeToEject";
    public const string SwipeToEjectWasTwoTimesMissed = "SwipeToEjectWasTwoTimesMissed";
    public const string SwipeTreeTimes = "SwipeTreeTimes";
    public const string HighestUnlockedLevel = "HighestUnlockedLevel";
    public const string BestScore = "BestScore";
    public const string IsFirstLaunch = "IsFirstLaunch";

    /// <summary>Sound switch: 10 on, 0 off; absent reads as 1 (on); above 0 means on.</summary>
    public const string IsSoundEnabled = "IsSoundEnabled";

    public const string EasyJetUpgradesEndLvl = "EasyJetUpgradesEndLvl";
    public const string IsBuyUpgradesTutorialCompleted = "IsBuyUpgradesTutorialCompleted";
    public const string LastInteractionTime = "LastInteractionTime";
    public const string LastInterstitialTime = "LastInterstitialTime";
    public const string AreBonusCoinsForWaitAvailable = "AreBonusCoinsForWaitAvailable";
    public const string WasFirstNotificationSend = "WasFirstNotificationSend";
    public const string CurrentCarIndex = "CurrentCarIndex";
    public const string LastUnlockedCar = "LastUnlockedCar";
    public const string TimeOfLastCarUnlocking = "TimeOfLastCarUnlocking";
    public const string TimeOfOlderThenLastCarUnlocking = "TimeOfOlderThenLastCarUnlocking";
    public const string WasCarPopupShown = "WasCarPopupShown";
    public const string CurrentDummyIndex = "CurrentDummyIndex";
    public const string LastUnlockedDummy = "LastUnlockedDummy";
    public const string CurrentAmountOfKeys = "CurrentAmountOfKeys";
    public const string LastEnemyName = "LastUsedName";
    public const string ItemIsUnlocked = "ItemIsUnlocked";
    public const string ItemIsActive = "ItemIsActive";
    public const string ItemIsReadyToTry = "ItemIsReadyToTry";
    public const string PlayerCarId = "PlayerCarId";
    public const string EnemyCarId = "EnemyCarId";
    public const string CurrentEnemyCarIndex = "CurrentEnemyCarIndex";
    public const string LastEnemyCarIndex = "LastEnemyCarIndex";
    public const string LastPlayerUpgradeValues = "LastPlayerUpgradeValues";
}
