using System.Numerics;
using Tessel.Board;
using Tessel.Engine;

namespace Tessel.Play;

/// <summary>
/// The shadow of the dragged piece: pooled squares that stand on the cells where the piece would
/// land, in the piece's skin and the template's colour. Hidden squares wait below the screen.
/// </summary>
public sealed class GroundView : Component
{
    public Template groundPrefab = null!;
    public List<SpriteRenderer> listBlockRender = new();
    public List<bool> check = new();
    public Vector3 vecDown;
    public int ID = -1;
    public List<SpriteRenderer> listTutor = new();

    protected override void Awake()
    {
        vecDown = new Vector3(0, -100, 0);
        for (var i = 0; i < 9; i++) GetCube();
        HideFromBlock(0);
    }

    /// <summary>A new square from the template, standing on the board until hidden.</summary>
    public SpriteRenderer GetCube()
    {
        var go = groundPrefab.Instantiate(Transform);
        var render = go.GetComponent<SpriteRenderer>() ?? go.AddComponent<SpriteRenderer>();
        listBlockRender.Add(render);
        check.Add(true);
        return render;
    }

    /// <summary>Hides every square from <paramref name="fromIndex"/> on.</summary>
    public void HideFromBlock(int fromIndex)
    {
        for (var i = fromIndex; i < listBlockRender.Count; i++)
        {
            if (!check[i]) continue;
            listBlockRender[i].Transform.Position = vecDown;
            check[i] = false;
        }
    }

    /// <summary>Stands the shadow on the cells the piece takes with its anchor block at (row, col).</summary>
    public void SetPattem(IReadOnlyList<CubeUnit> listUnit, int row, int col, SpriteData data)
    {
        while (listBlockRender.Count < listUnit.Count) GetCube();
        HideFromBlock(listUnit.Count);
        var r0 = listUnit[0].indexRow;
        var c0 = listUnit[0].indexCol;
        for (var i = 0; i < listUnit.Count; i++)
        {
            var square = listBlockRender[i];
            square.Transform.Position = new Vector3(col + listUnit[i].indexCol - c0, row + listUnit[i].indexRow - r0, 0);
            check[i] = true;
            // Every square shown takes the skin, also those that sat out the last piece's shadow.
            if (data.ID != ID || square.Sprite != data.sprite) square.Sprite = data.sprite;
        }

        ID = data.ID;
    }

    /// <summary>The board cells the shadow covers now.</summary>
    public IEnumerable<(int row, int col)> ShownCells()
    {
        for (var i = 0; i < listBlockRender.Count; i++)
        {
            if (!check[i]) continue;
            var p = listBlockRender[i].Transform.Position;
            yield return (PlaneView.Snap(p.Y), PlaneView.Snap(p.X));
        }
    }
}
