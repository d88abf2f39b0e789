namespace Platform.Animation;

public enum ProceduralMotion
{
    /// <summary>Up and down along the axis, a sine of the clip's amplitude.</summary>
    Bob,

    /// <summary>Back and forth about the axis by up to the amplitude in degrees.</summary>
    Sway,

    /// <summary>One full turn about the axis per cycle.</summary>
    Spin,
}
