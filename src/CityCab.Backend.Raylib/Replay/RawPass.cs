using System.Numerics;

namespace CityCab.Backend.Raylib.Replay;

/// <summary>The per-pass state of one recorded 3D pass: where it draws, what it clears to, and its shader uniforms.</summary>
internal struct RawPass
{
    public int viewportX, viewportY, viewportWidth, viewportHeight;
    public int targetWidth, targetHeight;
    public byte clearR, clearG, clearB, clearA;
    public Matrix4x4 viewProjection;
    public Vector3 lightDirection, lightColor, ambient, cameraPosition, fogColor;
    public Vector2 fogRange;
    public bool lightingDetail;
    public bool intoTexture;
}
