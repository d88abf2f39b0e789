using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// One mesh to draw: its local-to-world matrix (row-vector convention, as the engine's) and its
/// colour. Laid out as the window's instance buffer reads it: sixteen floats, then four.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;

    public DrawInstance(Matrix4x4 model, Color color)
    {
        Model = model;
        Color = new Vector4(color.R, color.G, color.B, color.A);
    }
}
