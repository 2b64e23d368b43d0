using System.Numerics;
using Tessel.Board;
using Tessel.Engine;

namespace Tessel.Pieces;

/// <summary>The placement hint: ground markers on the cells where the last usable piece would go.</summary>
public sealed class ShowHelpCtr : Component
{
    /// <summary>One ground marker, one cell in size.</summary>
    public Template groundPrefab = null!;

    /// <summary>Hidden markers; the last one hidden shows next.</summary>
    public readonly Pool<GameObject> listBlockDisable;

    public List<GameObject> listBlockActive = new();

    public ShowHelpCtr()
    {
        listBlockDisable = new Pool<GameObject>(() => groundPrefab.Instantiate(), onTake: m => m.SetActive(true), onReturn: m => m.SetActive(false));
    }

    /// <summary>Markers on the cells the piece would take with its anchor at <paramref name="posValid"/> (x = col, y = row).</summary>
    public void ShowHelp(IReadOnlyList<CubeUnit> listBlock, Vector2 posValid)
    {
        if (listBlock.Count == 0) return;
        var first = listBlock[0];
        foreach (var unit in listBlock)
        {
            var marker = GetBlock();
            marker.Transform.Position = new Vector3(posValid.X + unit.indexCol - first.indexCol, posValid.Y + unit.indexRow - first.indexRow, 0f);
            listBlockActive.Add(marker);
        }
    }

    public void HideAllBlock()
    {
        foreach (var marker in listBlockActive) SetBlock(marker);
        listBlockActive.Clear();
    }

    public GameObject GetBlock() => listBlockDisable.Take();

    public void SetBlock(GameObject block) => listBlockDisable.Return(block);
}
