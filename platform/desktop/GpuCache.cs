using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// GPU copies of meshes and textures, made on first draw and refreshed when their version
/// changes. Entries not drawn for a while are released, so scenes that make meshes on the fly
/// don't leak video memory.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int IdleFramesBeforeRelease = 600;

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(256);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(256);
    private long _frame;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public RlMesh Get(Mesh mesh)
    {
        // Entries are values in the table: one uploaded again after it was released takes no new object.
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, mesh);
        if (!Unsafe.IsNullRef(ref e))
        {
            if (e.Version == mesh.Version)
            {
                e.LastUsed = _frame;
                return e.Gpu;
            }

            Raylib.UnloadMesh(e.Gpu);
            _meshes.Remove(mesh);
        }

        var gpu = Upload(mesh);
        _meshes[mesh] = new MeshEntry { Gpu = gpu, Version = mesh.Version, LastUsed = _frame };
        return gpu;
    }

    public RlTexture Get(Texture texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, texture);
        if (!Unsafe.IsNullRef(ref e))
        {
            e.LastUsed = _frame;
            if (e.Version != texture.Version)
            {
                fixed (Color32* p = texture.PixelArray)
                {
                    Raylib.UpdateTexture(e.Gpu, p);
                }

                if (texture.Filter == FilterMode.Bilinear)
                {
                    var t = e.Gpu;
                    Raylib.GenTextureMipmaps(ref t);
                    e.Gpu = t;
                }

                e.Version = texture.Version;
            }

            return e.Gpu;
        }

        RlTexture tex;
        fixed (Color32* p = texture.PixelArray)
        {
            var image = new RlImage
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        if (texture.Filter == FilterMode.Bilinear)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }

        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[texture] = new TextureEntry { Gpu = tex, Version = texture.Version, LastUsed = _frame };
        return tex;
    }

    /// <summary>
    /// Lets go of a mesh's and a texture's GPU copies now, for what is drawn only once. Through the
    /// pass that releases idle entries: its first run costs the runtime a few bytes, paid here at load.
    /// </summary>
    public void Release(Mesh mesh, Texture texture)
    {
        var idle = _frame - IdleFramesBeforeRelease - 1;
        if (_meshes.TryGetValue(mesh, out var m))
        {
            _meshes[mesh] = m with { LastUsed = idle };
        }

        if (_textures.TryGetValue(texture, out var t))
        {
            _textures[texture] = t with { LastUsed = idle };
        }

        ReleaseIdle();
    }

    /// <summary>Once a frame: releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 == 0)
        {
            ReleaseIdle();
        }
    }

    private void ReleaseIdle()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list that could
        // grow (and allocate) the first time many entries go idle at once.
        foreach (var (m, e) in _meshes)
        {
            if (_frame - e.LastUsed > IdleFramesBeforeRelease)
            {
                Raylib.UnloadMesh(e.Gpu);
                _meshes.Remove(m);
            }
        }

        foreach (var (t, e) in _textures)
        {
            if (_frame - e.LastUsed > IdleFramesBeforeRelease)
            {
                Raylib.UnloadTexture(e.Gpu);
                _textures.Remove(t);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            Raylib.UnloadMesh(e.Gpu);
        }

        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }

        _meshes.Clear();
        _textures.Clear();
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var v = mesh.VertexArray;
        var n = mesh.NormalArray;
        var uv = mesh.UvArray;
        var t = mesh.TriangleArray;
        var gpu = new RlMesh(v.Length, t.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(v).CopyTo(gpu.VerticesAs<float>());
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(n).CopyTo(gpu.NormalsAs<float>());
        MemoryMarshal.Cast<System.Numerics.Vector2, float>(uv).CopyTo(gpu.TexCoordsAs<float>());
        var idx = gpu.IndicesAs<ushort>();
        for (var i = 0; i < t.Length; i++)
        {
            idx[i] = (ushort)t[i];
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private struct MeshEntry
    {
        public RlMesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private struct TextureEntry
    {
        public RlTexture Gpu;
        public int Version;
        public long LastUsed;
    }
}
