using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Pieces;

/// <summary>
/// Builds pieces from the shape asset and keeps the block pool. Blocks are never destroyed: a
/// returned block is parked out of sight and is the first one handed out again.
/// </summary>
public sealed class PattemCreater : Component, IBlockPool
{
    /// <summary>Where pooled blocks wait, out of sight.</summary>
    public static readonly Vector3 ParkingPos = new(0f, -100f, 0f);

    public Template cubePrefab = null!;

    /// <summary>The pooled blocks; the last one returned is handed out first, at full alpha.</summary>
    public readonly Pool<CubeUnit> listCube;

    public PattemTableObj pattemDataSave = null!;

    /// <summary>Where a new piece takes its skin.</summary>
    public ColorControl colorControl = null!;

    public PattemInfor[] listPattemsInfor = [];

    /// <summary>Each type's block cells, in grid order.</summary>
    public Dictionary<Types, Vec2[]> dataInfor = new();

    IEnumerable<Types> IBlockPool.PattemTypes => listPattemsInfor.Select(p => p.type);

    public PattemCreater()
    {
        listCube = new Pool<CubeUnit>(
            NewCube,
            onTake: unit => unit.SetAlpha(GameDefine.pattemLightAlpha),
            onReturn: Park);
    }

    protected override void Awake()
    {
        listPattemsInfor = pattemDataSave.listPattemsInfor;
        foreach (var infor in listPattemsInfor)
        {
            var cells = new List<Vec2>();
            for (var k = 0; k < infor.grid.Length; k++)
            {
                if (infor.grid[k]) cells.Add(new Vec2(k / 5, k % 5));
            }

            if (!dataInfor.TryAdd(infor.type, cells.ToArray()))
            {
                Log.Error($"shape {infor.type} is listed twice; the first one is kept");
            }
        }
    }

    /// <summary>A piece of <paramref name="thisType"/> in the next skin, its bottom-left cell at <paramref name="pos"/>.</summary>
    public List<CubeUnit> Create(Types thisType, Vector2 pos, float scale)
    {
        var cells = dataInfor[thisType];
        var skin = colorControl.GetRandSpriteData();
        var list = new List<CubeUnit>(cells.Length);
        foreach (var cell in cells)
        {
            var unit = GetCube();
            list.Add(unit);
            unit.thisType = thisType;
            unit.SetSprite(skin);
            unit.Transform.LocalScale = new Vector3(scale);
            unit.Transform.Position = new Vector3(pos.X + cell.C * scale, pos.Y + cell.R * scale, 0f);
            unit.scale = scale;
            unit.indexRow = cell.R;
            unit.indexCol = cell.C;
        }

        return list;
    }

    public List<CubeUnit> CreatePattem(Types type, Vector2 pos, float scale) => Create(type, pos, scale);

    /// <summary>One block at <paramref name="pos"/> in size <paramref name="scale"/>; the caller sets the rest.</summary>
    public CubeUnit CreateABlock(Vector2 pos, float scale)
    {
        var unit = GetCube();
        unit.Transform.LocalScale = new Vector3(scale);
        unit.Transform.Position = new Vector3(pos, 0f);
        return unit;
    }

    /// <summary>The most recently returned block at full alpha, or a new one when the pool is empty.</summary>
    public CubeUnit GetCube() => listCube.Take();

    /// <summary>Parks a block and returns it to the pool.</summary>
    public void SetCube(CubeUnit cube) => listCube.Return(cube);

    private CubeUnit NewCube()
    {
        var made = cubePrefab.Instantiate().GetComponent<CubeUnit>()!;
        made.pattemCreater = this;
        return made;
    }

    private static void Park(CubeUnit cube)
    {
        cube.SetLayer(GameDefine.freeLayer);
        cube.Transform.Position = ParkingPos;
    }

    /// <summary>The listed type whose name is <paramref name="text"/>; O0 when none is.</summary>
    public Types GetTypeFromString(string text)
    {
        foreach (var infor in listPattemsInfor)
        {
            if (infor.type.ToString() == text) return infor.type;
        }

        return Types.O0;
    }
}
