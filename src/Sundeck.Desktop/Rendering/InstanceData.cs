using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundeck.Desktop.Rendering;

/// <summary>One drawn part as the lit shader reads it per instance (112 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>Model matrix in GL space, row-vector layout (which GL reads as the column-vector matrix).</summary>
    public Matrix4x4 Model;

    public Vector4 Color;

    /// <summary>Emission colour in xyz; w = 1 for unlit.</summary>
    public Vector4 Emission;

    /// <summary>Texture offset in xy and scale in zw.</summary>
    public Vector4 Uv;

    public const int Stride = 112;
}
