using System.Numerics;

namespace Platform.Hosting.Maps;

/// <summary>One drag of the map: its touch-plane target, how it ended, and the coins it earned.</summary>
public sealed record MapCell(Vector2 Drag, CellOutcome Outcome, int Coins);
