namespace Tessel.Engine;

/// <summary>A texture uploaded to the graphics card: its id, size and the version it holds.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(uint id, int width, int height, int version)
    {
        Id = id;
        Width = width;
        Height = height;
        Version = version;
    }

    public uint Id { get; }

    public int Width { get; }

    public int Height { get; }

    public int Version { get; set; }
}
