using System.Numerics;
using Tessel.Board;
using Tessel.Effects;
using Tessel.Engine;

namespace Tessel.Play;

/// <summary>
/// The shadow of the dragged piece: pooled squares that stand on the cells where the piece would
/// land, in the piece's skin and the template's colour. Hidden squares wait below the screen.
/// </summary>
public sealed class GroundView : Component
{
    public Template groundPrefab = null!;

    /// <summary>Where the tutorial's hint squares take their skin.</summary>
    public ColorControl colorControl = null!;

    public List<SpriteRenderer> listBlockRender = new();
    public List<bool> check = new();

    /// <summary>Where hidden squares wait, below the screen.</summary>
    public Vector3 vecDown;

    /// <summary>Squares made at start: enough for the largest piece.</summary>
    public int preload;

    public int ID = -1;
    public List<SpriteRenderer> listTutor = new();

    /// <summary>The tutorial squares' pulse: seconds per swing, the wait before it, and the opacities it swings between.</summary>
    public float spreadDuration, spreadDelayStart, spreadFromOpacity, spreadToOpacity;

    protected override void Awake()
    {
        for (var i = 0; i < preload; i++) GetCube();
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

    // ---- the tutorial's hint squares: four squares lent from the end of the pool ----

    private static readonly (int row, int col)[] Map1Cells = [(3, 2), (3, 3), (3, 4)];
    private static readonly (int row, int col)[] Map2Cells = [(3, 2), (4, 2), (5, 2)];
    private static readonly (int row, int col)[] Map3Cells = [(3, 4), (4, 3), (3, 3), (4, 4)];

    /// <summary>Lends the last four squares to the tutorial, pulsing, and marks board 1's gap.</summary>
    public void DisplayMap1(int tutorColorID)
    {
        listTutor = new List<SpriteRenderer>(4);
        for (var i = 0; i < 4 && listBlockRender.Count > 0; i++)
        {
            var last = listBlockRender.Count - 1;
            var square = listBlockRender[last];
            listBlockRender.RemoveAt(last);
            check.RemoveAt(last);
            var spread = square.GameObject.AddComponent<SpriteSpread>();
            spread.image = square;
            spread.Duration = spreadDuration;
            spread.delayStart = spreadDelayStart;
            spread.fromOpacity = spreadFromOpacity;
            spread.toOpacity = spreadToOpacity;
            listTutor.Add(square);
        }

        PlaceTutor(Map1Cells, tutorColorID);
    }

    public void DisplayMap2(int tutorColorID) => PlaceTutor(Map2Cells, tutorColorID);

    public void DisplayMap3(int tutorColorID) => PlaceTutor(Map3Cells, tutorColorID);

    private void PlaceTutor((int row, int col)[] cells, int tutorColorID)
    {
        var sprite = colorControl.GetSpriteData(tutorColorID).sprite;
        for (var i = 0; i < cells.Length && i < listTutor.Count; i++)
        {
            listTutor[i].Transform.Position = new Vector3(cells[i].col, cells[i].row, 0);
            listTutor[i].Sprite = sprite;
        }
    }

    /// <summary>Parks hint squares 0..2.</summary>
    public void Hide()
    {
        for (var i = 0; i < 3 && i < listTutor.Count; i++) listTutor[i].Transform.Position = vecDown;
    }

    /// <summary>Takes the hint squares back into the shadow pool, without their pulse, in the shadow's colour.</summary>
    public void CloseTutor()
    {
        var colour = listBlockRender.Count > 0 ? listBlockRender[0].Color : Color.White;
        foreach (var square in listTutor)
        {
            if (square.GetComponent<SpriteSpread>() is { } spread) square.GameObject.RemoveComponent(spread);
            square.Color = colour;
            listBlockRender.Add(square);
            check.Add(false);
            square.Transform.Position = vecDown;
        }

        listTutor.Clear();
    }

    /// <summary>The board cells under the tutorial's hint squares now.</summary>
    public IEnumerable<(int row, int col)> TutorCells() =>
        listTutor.Where(s => s.Transform.Position.Y > vecDown.Y / 2).Select(s => (PlaneView.Snap(s.Transform.Position.Y), PlaneView.Snap(s.Transform.Position.X)));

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
