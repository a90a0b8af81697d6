/*
 * Checks how values set on a ShaderImage by name are stored and, after a frame, laid out in the
 * draw list. The Inputs list decides which names are passed on and in what order, and each entry
 * points to a run of vectors in the shared ShaderValues by start and count.
 */
using System.Numerics;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tests.UI;

/// <summary>What a shader image hands the renderer: its inputs by name, vectors and arrays, in the draw list.</summary>
public class ShaderImageTests
{
    [Fact]
    public void VectorsFloatsAndArraysReachTheDrawListByName()
    {
        using var stage = new UiStage(2400, 1080);
        var image = UiStage.Element(stage.Root, "map", new Vector2(300, 300)).SceneObject.AddComponent<ShaderImage>();
        image.Shader = "MiniMap";
        // _Unset is listed but gets no value, so it arrives as one zero vector; _Nothing gets a
        // value but is not listed, so it does not arrive.
        image.Inputs = ["_PlayerPos", "_EnemyPositions", "_Zoom", "_Unset"];
        image.SetVector("_PlayerPos", new Vector4(10, 20, 0, 0));
        image.SetVectorArray("_EnemyPositions", [new Vector4(1), new Vector4(2), new Vector4(3)]);
        image.SetFloat("_Zoom", 1.5f);
        image.SetVector("_Nothing", Vector4.One);
        stage.Frame();

        var list = stage.Ui.DrawList;
        var quad = Assert.Single(list.Quads.ToArray(), q => q.Texture.Kind == UiTextureKind.Shader);
        Assert.Equal("MiniMap", list.TextureName(quad.Texture.Id));
        var inputs = list.ShaderInputs(quad.Texture).ToArray();
        Assert.Equal(["_PlayerPos", "_EnemyPositions", "_Zoom", "_Unset"], inputs.Select(i => list.TextureName(i.Name)));
        Assert.Equal([1, 3, 1, 1], inputs.Select(i => i.Count));
        Assert.Equal([new Vector4(1), new Vector4(2), new Vector4(3)], list.ShaderValues.Slice(inputs[1].Start, 3).ToArray());
        // A float travels in the X component of a vector, with the rest zero.
        Assert.Equal(new Vector4(1.5f, 0, 0, 0), list.ShaderValues[inputs[2].Start]);
        Assert.Equal(Vector4.Zero, list.ShaderValues[inputs[3].Start]);
    }

    [Fact]
    public void AnArrayIsCutAtItsLimitAndAShorterOneReplacesIt()
    {
        using var stage = new UiStage();
        var image = stage.Root.CreateChild("hole").AddComponent<ShaderImage>();
        image.Inputs = ["_Points"];
        // Five vectors too many are dropped without an exception. No frame is needed here, since
        // the getters read the component's own values.
        image.SetVectorArray("_Points", Enumerable.Range(0, ShaderImage.MaxArrayLength + 5).Select(i => new Vector4(i)).ToArray());
        Assert.Equal(ShaderImage.MaxArrayLength, image.GetVectorArray("_Points").Length);

        image.SetVectorArray("_Points", [new Vector4(7)]);
        Assert.Equal([new Vector4(7)], image.GetVectorArray("_Points").ToArray());
        // Reading an array through the single-vector getter gives its first element.
        Assert.Equal(new Vector4(7), image.GetVector("_Points"));
    }
}
