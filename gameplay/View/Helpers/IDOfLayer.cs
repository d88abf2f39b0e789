namespace Game.View;

/// <summary>The project's named layers. A table for designers; no code reads it.</summary>
public enum IDOfLayer
{
    Default = 0,
    UI = 5,
    PostProcessing = 8,
    VehicleMain = 11,
    VehicleBody = 12,
    VehicleWheels = 13,
    Character = 16,
    FailEndGameTrigger = 18,
    Ground = 19,
    GroundForProjector = 20,
    Shield = 21,
    Crate = 22,
}
