using System.Numerics;
using Tessel.Board;
using Tessel.Engine;

namespace Tessel.Pieces;

/// <summary>The placement hint: ground markers on the cells where the last usable piece would go.</summary>
public sealed class ShowHelpCtr : Component
{
    /// <summary>One ground marker, one cell in size.</summary>
    public Template groundPrefab = null!;

    public List<GameObject> listBlockDisable = new();

    public List<GameObject> listBlockActive = new();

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

    public GameObject GetBlock()
    {
        if (listBlockDisable.Count == 0) return groundPrefab.Instantiate();
        var marker = listBlockDisable[^1];
        listBlockDisable.RemoveAt(listBlockDisable.Count - 1);
        marker.SetActive(true);
        return marker;
    }

    public void SetBlock(GameObject block)
    {
        block.SetActive(false);
        listBlockDisable.Add(block);
    }
}
