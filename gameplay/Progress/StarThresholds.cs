using Platform.Core;
using Platform.Scenes;

namespace Game.Progress;

/// <summary>
/// The coins a win needs for its second and third star; any win earns the first. A level sets
/// them as <c>"properties": { "starCoins": [second, third] }</c>; a level without them gets
/// <see cref="Default"/>. Stars a player cannot earn are no goal, so each shipped level also
/// records, as <c>"threeStarDrag": [x, z]</c>, a drag that earns all three (found on its outcome
/// map); the tests play it.
/// </summary>
public sealed record StarThresholds(int SecondStar, int ThirdStar)
{
    public const string Property = "starCoins";

    public const string ThreeStarDragProperty = "threeStarDrag";

    public const int MaxStars = 3;

    public static StarThresholds Default { get; } = new(2000, 4000);

    /// <summary>Stars for a win with <paramref name="coins"/>: 1 to 3.</summary>
    public int StarsFor(int coins) => coins >= ThirdStar ? 3 : coins >= SecondStar ? 2 : 1;

    /// <summary>The thresholds of the scene in play.</summary>
    /// <exception cref="LevelFormatException">The level's value is not two ascending whole numbers of 0 or more.</exception>
    public static StarThresholds Of(Engine engine, Scene scene)
    {
        if (!scene.Properties.TryGetValue(Property, out var value))
            return Default;
        var file = scene.BuildIndex >= 0 && scene.BuildIndex < engine.Scenes.BuildList.Count
            ? engine.Scenes.BuildList[scene.BuildIndex].FilePath
            : null;
        var where = $"{file ?? scene.Name}: properties.{Property}";
        if (value.ValueKind != System.Text.Json.JsonValueKind.Array || value.GetArrayLength() != 2)
            throw new LevelFormatException($"{where}: expected [coins for the second star, coins for the third], found {LevelValues.Describe(value)}.");
        var second = LevelValues.Int(value[0], $"{where}[0]", min: 0);
        var third = LevelValues.Int(value[1], $"{where}[1]", min: 0);
        if (third < second)
            throw new LevelFormatException($"{where}: the third star cannot need fewer coins than the second, found [{second}, {third}].");
        return new StarThresholds(second, third);
    }
}
