using Platform.Tweening;
using Platform.UI;

namespace Game.LevelFlow;

/// <summary>The level's coin counter; every reward adds to it and pulses the label.</summary>
public sealed class CoinsPanel : Singleton<CoinsPanel>
{
    public const string CoinPrefix = "<sprite=0> ";

    public Label? coinsText;
    public int coins;

    public void AddCoins(int amount)
    {
        if (coinsText is not null)
        {
            var label = coinsText.Transform;
            label.KillTweens();
            label.LocalScale = System.Numerics.Vector3.One;
            label.TweenScale(1.1f, 0.1f).SetLoops(1, LoopType.PingPong);
        }
        coins += amount;
        if (coinsText is not null)
            coinsText.Text = CoinPrefix + coins;
    }
}
