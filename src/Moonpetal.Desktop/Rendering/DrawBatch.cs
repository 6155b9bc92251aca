using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Moonpetal.Desktop.Rendering;

/// <summary>How the next triangles are drawn with respect to the stencil of sprite masks.</summary>
internal enum StencilMode
{
    /// <summary>Ordinary drawing, stencil ignored.</summary>
    None,

    /// <summary>Mask shapes: colour writes off, alpha-tested pixels set the stencil to 1.</summary>
    WriteMask,

    /// <summary>Only where the stencil is 1.</summary>
    InsideMask,

    /// <summary>Only where the stencil is not 1.</summary>
    OutsideMask,
}

/// <summary>
/// Collects textured, coloured triangles (premultiplied alpha) and draws them in as few calls as
/// the texture and stencil changes allow. Positions are world units mapped by one projection.
/// It is also the glyph sink of FontStashSharp: glyph quads arrive in the text's raster pixels and
/// are mapped into the world by <see cref="GlyphTransform"/>. Buffers are reused, so a frame
/// allocates nothing once they have grown.
/// </summary>
internal sealed class DrawBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = short.MaxValue;

    // State objects belong to the device that first uses them, so each batch has its own.
    private readonly BlendState noColorWrites = new()
    {
        Name = "noColorWrites",
        ColorWriteChannels = ColorWriteChannels.None,
    };

    private readonly DepthStencilState maskWrite = new()
    {
        Name = "maskWrite",
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
    };

    private readonly DepthStencilState maskInside = new()
    {
        Name = "maskInside",
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private readonly DepthStencilState maskOutside = new()
    {
        Name = "maskOutside",
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private readonly GraphicsDevice device;
    private readonly BasicEffect basic;
    private readonly AlphaTestEffect alphaTest;
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    private short[] indices = new short[6144];
    private int vertexCount;
    private int indexCount;
    private int baseVertex;
    private Texture2D? texture;
    private StencilMode mode;
    private Matrix projection = Matrix.Identity;

    public DrawBatch(GraphicsDevice device)
    {
        this.device = device;
        basic = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
        alphaTest = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A 1 x 1 white texture for untextured shapes.</summary>
    public Texture2D White { get; }

    /// <summary>Maps glyph quads (raster pixels, y down) into the world while text is drawn.</summary>
    public Matrix3x2 GlyphTransform { get; set; } = Matrix3x2.Identity;

    /// <summary>Draw calls issued since the counter was last reset (for the tests).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Sets the world-to-clip mapping of what follows.</summary>
    public void SetProjection(in Matrix value)
    {
        if (value == projection) return;
        Flush();
        projection = value;
    }

    /// <summary>
    /// Switches stencil handling; <paramref name="alphaCutoff"/> (0..1) is the mask's cut-off
    /// for <see cref="StencilMode.WriteMask"/>.
    /// </summary>
    public void SetStencil(StencilMode value, float alphaCutoff = 0f)
    {
        var reference = (int)Math.Clamp(alphaCutoff * 255f, 0f, 254f);
        if (value == mode && (value != StencilMode.WriteMask || reference == alphaTest.ReferenceAlpha)) return;
        Flush();
        mode = value;
        alphaTest.ReferenceAlpha = reference;
    }

    /// <summary>Clears the stencil so a different set of masks can be written.</summary>
    public void ClearStencil()
    {
        Flush();
        // Clearing obeys the stencil write mask of the current state: use one that writes.
        device.DepthStencilState = maskWrite;
        device.Clear(ClearOptions.Stencil, Color.Transparent, 1f, 0);
    }

    /// <summary>Starts a shape of up to that many vertices and indices on that texture; add them with <see cref="Vertex"/> and <see cref="Triangle"/>.</summary>
    public void Begin(Texture2D tex, int vertexNeed, int indexNeed)
    {
        if (!ReferenceEquals(tex, texture) || vertexCount + vertexNeed > MaxVertices)
        {
            Flush();
            texture = tex;
        }
        if (vertexCount + vertexNeed > vertices.Length)
            Array.Resize(ref vertices, Math.Min(MaxVertices, Math.Max(vertices.Length * 2, vertexCount + vertexNeed)));
        if (indexCount + indexNeed > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + indexNeed));
        baseVertex = vertexCount;
    }

    public void Vertex(Vector2 position, float u, float v, Color color) =>
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(position.X, position.Y, 0f), color, new Microsoft.Xna.Framework.Vector2(u, v));

    /// <summary>Adds a triangle of vertices counted from the start of the current shape.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (short)(baseVertex + a);
        indices[indexCount++] = (short)(baseVertex + b);
        indices[indexCount++] = (short)(baseVertex + c);
    }

    /// <summary>
    /// A local rectangle (x0, y0)-(x1, y1) mapped by <paramref name="m"/>, with texture
    /// coordinates u0..u1 left to right and vBottom/vTop; swapped coordinates flip it.
    /// </summary>
    public void Quad(Texture2D tex, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float vBottom, float u1, float vTop, Color color) =>
        Quad(tex, m, x0, y0, x1, y1, u0, vBottom, u1, vTop, color, color);

    /// <summary>As <see cref="Quad(Texture2D, in Matrix3x2, float, float, float, float, float, float, float, float, Color)"/>, with a vertical colour gradient.</summary>
    public void Quad(Texture2D tex, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float vBottom, float u1, float vTop, Color bottom, Color top)
    {
        Begin(tex, 4, 6);
        Vertex(Vector2.Transform(new Vector2(x0, y0), m), u0, vBottom, bottom);
        Vertex(Vector2.Transform(new Vector2(x1, y0), m), u1, vBottom, bottom);
        Vertex(Vector2.Transform(new Vector2(x1, y1), m), u1, vTop, top);
        Vertex(Vector2.Transform(new Vector2(x0, y1), m), u0, vTop, top);
        Triangle(0, 1, 2);
        Triangle(0, 2, 3);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var m = GlyphTransform;
        Begin(tex, 4, 6);
        Glyph(topLeft, m);
        Glyph(topRight, m);
        Glyph(bottomLeft, m);
        Glyph(bottomRight, m);
        Triangle(0, 1, 2);
        Triangle(1, 3, 2);
    }

    private void Glyph(in VertexPositionColorTexture v, in Matrix3x2 m)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), m);
        vertices[vertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), v.Color, v.TextureCoordinate);
    }

    /// <summary>Draws everything collected so far.</summary>
    public void Flush()
    {
        if (indexCount == 0 || texture is null)
        {
            vertexCount = indexCount = 0;
            return;
        }
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        Effect effect;
        if (mode == StencilMode.WriteMask)
        {
            device.BlendState = noColorWrites;
            device.DepthStencilState = maskWrite;
            alphaTest.Projection = projection;
            alphaTest.Texture = texture;
            effect = alphaTest;
        }
        else
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = mode switch
            {
                StencilMode.InsideMask => maskInside,
                StencilMode.OutsideMask => maskOutside,
                _ => DepthStencilState.None,
            };
            basic.Projection = projection;
            basic.Texture = texture;
            effect = basic;
        }
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        vertexCount = indexCount = 0;
    }

    public void Dispose()
    {
        noColorWrites.Dispose();
        maskWrite.Dispose();
        maskInside.Dispose();
        maskOutside.Dispose();
        basic.Dispose();
        alphaTest.Dispose();
        White.Dispose();
    }
}
