/*
 * Issues the GL calls for one camera pass and retires GPU resources that have gone unused. End
 * calls DrawPass with the camera, light and viewport stored by Begin and the batches filled by
 * Submit. Static chunks are sorted once by distance, then chunks and batches are each walked
 * twice, opaque first and translucent second. The Apply methods load colours into the shared
 * palette array before each draw, and a running RawRecorder receives matching operations. Prune
 * runs from End at intervals, once the active list has been emptied.
 */
using System.Numerics;
using CityCab.Backend.Raylib.Replay;
using CityCab.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Raylib.Drawing;

public sealed partial class SceneRenderer
{
    private void DrawPass()
    {
        // Flushes raylib's queued 2D geometry first; otherwise it would be drawn later under this
        // pass's viewport and depth state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(_viewportX, _viewportY, _viewportWidth, _viewportHeight);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Opaque surfaces need no blending, and the software rasteriser is faster without it.
        Rlgl.DisableColorBlend();

        _shader.Use();
        Vector3 lightColor = ToVector3(_light.color) * _light.intensity;
        // Normalizing a zero vector would give NaN, so a direction shorter than about 1e-6 falls
        // back to straight down.
        Vector3 direction = _light.direction.LengthSquared() > 1e-12f ? Vector3.Normalize(_light.direction) : -Vector3.UnitY;
        _shader.SetPass(_viewProjection, direction, lightColor, ToVector3(_light.ambient), _cameraPosition,
            ToVector3(_background), _fogRange, LightingDetail);
        Rlgl.ActiveTextureSlot(0);
        if (RawRecorder.current is { } recording)
        {
            // Begin added this entry with viewport and clear colour; the remaining fields are
            // written through the ref into the same entry.
            ref RawPass pass = ref recording.Pass(_recordedPass);
            pass.viewProjection = _viewProjection;
            pass.lightDirection = direction;
            pass.lightColor = lightColor;
            pass.ambient = ToVector3(_light.ambient);
            pass.cameraPosition = _cameraPosition;
            pass.fogColor = ToVector3(_background);
            pass.fogRange = _fogRange;
            pass.lightingDetail = LightingDetail;
            recording.Add(new RawOp { kind = RawOpKind.PassBegin, i1 = _recordedPass, obj = _shader });
        }
        // Must precede both DrawStatic calls, which read the same sorted arrays from opposite
        // ends.
        OrderStatic();

        DrawStatic(translucent: false);
        DrawBatches(translucent: false);

        Rlgl.EnableColorBlend();
        // The depth test stays on, so opaque surfaces still hide translucent ones, but translucent
        // surfaces no longer hide each other.
        Rlgl.DisableDepthMask();
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.Translucent });
        DrawStatic(translucent: true);
        DrawBatches(translucent: true);

        // A GL depth clear obeys the depth mask, so leaving it off would keep the next Begin from
        // clearing depth. Blending stays on for 2D drawing.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.PassEnd, i1 = _recordedPass });
    }

    /// <summary>
    /// Sorts the static chunks nearest first, so that the rasteriser's depth test throws away the
    /// hidden pixels of what lies behind before they are shaded. Detail chunks out of reach sort last
    /// and are skipped. Allocation-free: the key and order arrays are kept from the last rebuild.
    /// </summary>
    private void OrderStatic()
    {
        // Distances are never negative, so a reach of -1 puts any detail chunk out of reach in
        // orthographic views.
        float reach = _orthographic ? -1f : DetailDistance;
        for (int i = 0; i < _drawnStatic.Count; i++)
        {
            Bounds b = _drawnStatic[i].Bounds;
            // Measures to the nearest point of the box, not its centre: for a box spanning X 10 to
            // 20 and a camera level with it at X 4 this is 6, and inside the box it is 0.
            float d = Vector3.Distance(Vector3.Clamp(_cameraPosition, b.min, b.max), _cameraPosition);
            _staticOrder[i] = i;
            _staticDepth[i] = _drawnStatic[i].Detail && d > reach ? float.PositiveInfinity : d;
        }
        // Sorts both arrays together, so afterwards position k holds the k-th smallest depth and
        // that chunk's index. Only the first Count entries take part, because the arrays are sized
        // for the larger of the two static lists.
        Array.Sort(_staticDepth, _staticOrder, 0, _drawnStatic.Count);
    }

    private void DrawStatic(bool translucent)
    {
        Material? current = null;
        Rlgl.SetCullFace(CullBack);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.Cull, i1 = CullBack });
        for (int n = 0; n < _drawnStatic.Count; n++)
        {
            // Opaque nearest first (depth test); translucent farthest first (blending).
            int k = translucent ? _drawnStatic.Count - 1 - n : n;
            // Of three chunks, the translucent pass visits k = 2, 1, 0. The depth array is indexed
            // by k, the chunk list by i.
            int i = _staticOrder[k];
            StaticChunk chunk = _drawnStatic[i];
            // Palette chunks were opaque when merged and stay in the opaque pass.
            if ((!chunk.Paletted && IsTranslucent(chunk.Materials[0])) != translucent)
            {
                continue;
            }
            if (float.IsPositiveInfinity(_staticDepth[k]) || !_frustum.Intersects(chunk.Bounds))
            {
                // Counted once, in the pass that owns the chunk's material kind.
                _chunksCulled++;
                continue;
            }
            if (chunk.Paletted)
            {
                // ApplyPalette overwrites the shader's palette, texture and flags, so the
                // remembered material no longer holds and the next single-material chunk must
                // apply its own again.
                current = null;
                ApplyPalette(chunk);
            }
            else if (!ReferenceEquals(current, chunk.Materials[0]))
            {
                current = chunk.Materials[0];
                ApplyMaterial(current);
            }
            chunk.Mesh.Bind();
            // The vertices are already in world space, so a single instance is enough.
            chunk.Mesh.DrawInstanced(1);
            RawRecorder.current?.Add(new RawOp { kind = RawOpKind.DrawChunk, obj = chunk.Mesh, i2 = 1 });
            _drawCalls++;
            _chunksDrawn++;
            _triangles += chunk.Mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Draws batches in the order in which they first received an instance this pass. Unlike static
    /// chunks, they are not sorted by distance.
    /// </summary>
    private void DrawBatches(bool translucent)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            InstanceBatch batch = _active[i];
            if (IsTranslucent(batch.Material) != translucent)
            {
                continue;
            }
            // Prune compares this stamp with the pass counter; the mesh cache is given the same
            // number.
            batch.LastUsedPass = _pass;
            GpuMesh mesh = _meshes.Get(batch.Mesh, _pass);
            if (batch.Pooled)
            {
                ApplyColors(batch);
            }
            else
            {
                ApplyMaterial(batch.Material);
            }
            uint buffer = batch.Upload();
            mesh.Bind();
            GpuMesh.BindInstances(_shader, buffer);
            // A mirrored transform turns front faces clockwise on screen: cull the other side.
            Rlgl.SetCullFace(batch.Mirrored ? CullFront : CullBack);
            mesh.DrawInstanced(batch.Count);
            if (RawRecorder.current is { } recording)
            {
                recording.Add(new RawOp { kind = RawOpKind.Cull, i1 = batch.Mirrored ? CullFront : CullBack });
                recording.Add(new RawOp { kind = RawOpKind.DrawBatch, obj = mesh, i1 = recording.AddMatrices(batch.Matrices), i2 = batch.Count });
            }
            _drawCalls++;
            _instancesDrawn += batch.Count;
            _triangles += batch.Count * mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Puts the colour in palette slot 0, the slot that vertices of single-material chunks carry.
    /// </summary>
    private void ApplyMaterial(Material material)
    {
        _palette[0] = material.color.ToVector4();
        _shader.SetPalette(_palette.AsSpan(0, 1));
        _shader.SetUnlit(material.unlit);
        Texture2D? texture = material.mainTexture;
        _shader.SetTextured(texture is not null);
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : GpuTextureCache.Get(texture).Id;
        Rlgl.EnableTexture(id);
        RecordMaterial(1, material.unlit, texture is not null, id);
    }

    /// <summary>
    /// Reads the colours from the shared palette array, so call it after filling that array and
    /// before the next material overwrites it.
    /// </summary>
    private void RecordMaterial(int colors, bool unlit, bool textured, uint texture)
    {
        if (RawRecorder.current is { } recording)
        {
            recording.Add(new RawOp
            {
                kind = RawOpKind.Material, i1 = recording.AddPalette(_palette.AsSpan(0, colors)), i2 = colors,
                i3 = unlit ? 1 : 0, i4 = textured ? 1 : 0, texture = new Raylib_cs.Texture2D { Id = texture },
            });
        }
    }

    /// <summary>
    /// Slots follow the order of the chunk's materials, which the merged vertices index. The merger
    /// starts a new chunk when the palette is full, so the array cannot overflow.
    /// </summary>
    private void ApplyPalette(StaticChunk chunk)
    {
        Material[] materials = chunk.Materials;
        for (int i = 0; i < materials.Length; i++)
        {
            // Read every pass, so colour changes on static materials still show.
            _palette[i] = materials[i].color.ToVector4();
        }
        _shader.SetPalette(_palette.AsSpan(0, materials.Length));
        _shader.SetUnlit(chunk.Unlit);
        _shader.SetTextured(false);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        RecordMaterial(materials.Length, chunk.Unlit, textured: false, Rlgl.GetTextureIdDefault());
    }

    private void ApplyColors(InstanceBatch batch)
    {
        ReadOnlySpan<Material> colors = batch.Colors;
        for (int i = 0; i < colors.Length; i++)
        {
            _palette[i] = colors[i].color.ToVector4();
        }
        _shader.SetPalette(_palette.AsSpan(0, colors.Length));
        _shader.SetUnlit(batch.Material.unlit);
        _shader.SetTextured(false);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        RecordMaterial(colors.Length, batch.Material.unlit, textured: false, Rlgl.GetTextureIdDefault());
    }

    /// <summary>
    /// The 0.999 limit must match Submit and StaticChunkBuilder, which use it to decide what may
    /// share a palette. Alpha 0.998 is translucent; 0.999 is opaque unless the texture is
    /// translucent.
    /// </summary>
    private static bool IsTranslucent(Material material) =>
        material.color.a < 0.999f || (material.mainTexture is { } texture && GpuTextureCache.IsTranslucent(texture));

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);

    private void Prune()
    {
        // At pass 1500 this is 300: a batch last drawn in pass 299 is dropped, one drawn in pass
        // 300 stays. With a sweep every 300 passes, a batch goes 1201 to 1500 passes after its
        // last use.
        int oldest = _pass - UnusedPassesBeforeUnload;
        foreach (KeyValuePair<BatchKey, InstanceBatch> pair in _batches)
        {
            if (pair.Value.LastUsedPass < oldest)
            {
                // Keys are collected first so that the dictionary is not changed while it is being
                // enumerated.
                _staleBatches.Add(pair.Key);
            }
        }
        foreach (BatchKey key in _staleBatches)
        {
            _batches.Remove(key, out InstanceBatch? batch);
            batch?.Dispose();
        }
        _staleBatches.Clear();
        _meshes.Prune(oldest);
    }
}
