namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// What one <see cref="SceneRenderer.Begin"/>/<see cref="SceneRenderer.End"/> pass drew.
/// Instances count submitted dynamic objects; static chunks count merged static meshes.
/// </summary>
/// <param name="DrawCalls">GL draw calls issued (instanced batches plus static chunks).</param>
/// <param name="InstancesDrawn">Submitted objects that passed the frustum test.</param>
/// <param name="InstancesCulled">Submitted objects rejected by the frustum test.</param>
/// <param name="Triangles">Triangles sent to the GPU, static and dynamic.</param>
/// <param name="StaticChunksDrawn">Merged static chunks inside the view.</param>
/// <param name="StaticChunksCulled">Merged static chunks outside the view.</param>
public readonly record struct RenderStats(
    int DrawCalls,
    int InstancesDrawn,
    int InstancesCulled,
    int Triangles,
    int StaticChunksDrawn,
    int StaticChunksCulled);
