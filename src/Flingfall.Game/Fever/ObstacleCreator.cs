using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Fills an endless course up the y axis, a block of rows at a time ahead of a climbing player, and clears
/// what has fallen far behind. Every row lies at a whole height in the plane z = 0: a random obstacle (two
/// above <see cref="rowIndexToSpawnEnemies"/>, three from <see cref="rowIndexToSpawnNewEnemies"/> on), a
/// side wall at each edge and, by chance, a collectable. What the obstacles, walls and collectables are is
/// the scene's data, so the fever runner and the rocket game each fill their own course with it.
/// Callers may ask for the same block every frame: only a block above the last one spawns anything, and
/// such a call allocates nothing. Pieces come from the engine's <see cref="Pool"/> and go back to it when
/// cleared, so a long run makes no garbage.
/// </summary>
public sealed class ObstacleCreator : Behaviour, IContentRules
{
    /// <summary>Obstacle templates, picked at random; the first is also the side wall.</summary>
    public List<GameObject> obstacles = new();
    /// <summary>x of the side walls (both signs); the closing row spans the course between them.</summary>
    public int wallPosition = 16;
    /// <summary>Rows above this height get a second obstacle.</summary>
    public int rowIndexToSpawnEnemies = 30;
    /// <summary>Rows at or above this height get a third obstacle.</summary>
    public int rowIndexToSpawnNewEnemies = 80;
    /// <summary>Collectable templates; the first is the one placed.</summary>
    public List<GameObject> powerUps = new();
    /// <summary>Chance per row of a collectable; the first entry is the one used.</summary>
    public List<float> powerUpsProbabilities = new();
    /// <summary>Rows per block.</summary>
    public int obstacleSpawnBuffer = 10;

    /// <summary>First row height of the last block spawned (only grows).</summary>
    [NotDataField] public int lastSpawnedBlock = -1;
    /// <summary>Everything spawned and not yet cleared.</summary>
    [NotDataField] public List<GameObject> previous = new();

    /// <summary>Height below the block's first row at which the course is closed and cleared.</summary>
    const int KeptRowsBehind = 20;
    /// <summary>Obstacles land at whole x in [-15, 15), whatever the walls; collectables in [-5, 5).</summary>
    const int EnemyMinX = -15, EnemyMaxX = 15;
    const int PowerUpMinX = -5, PowerUpMaxX = 5;
    /// <summary><see cref="DestroyObstaclesAt"/> clears everything closer than this.</summary>
    const float ClearRadius = 10f;

    /// <summary>
    /// The pool is filled as the course's scene starts with more of each piece than the course ever holds at
    /// once (the rows kept behind, the block climbed and the next, every obstacle slot taken, the walls, two
    /// closing rows; half as much again for the luck of the draw), so the whole run makes no garbage.
    /// </summary>
    protected override void Start()
    {
        int rows = KeptRowsBehind + 2 * obstacleSpawnBuffer;
        float random = (rows * 3f + 2f * (2 * wallPosition - 2)) / obstacles.Count * 1.5f;
        int all = 0;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var t = obstacles[i];
            int picks = 0;
            for (int k = 0; k < obstacles.Count; k++) if (obstacles[k] == t) picks++;
            int count = (int)MathF.Ceiling(random * picks) + (t == obstacles[0] ? 2 * rows : 0) + 8;
            Pool.Prepare(t, count, Transform);
            all += count;
        }
        if (powerUps.Count > 0 && powerUpsProbabilities.Count > 0)
        {
            int gems = (int)MathF.Ceiling(rows * powerUpsProbabilities[0] * 1.5f) + 4;
            Pool.Prepare(powerUps[0], gems);
            all += gems;
        }
        previous.EnsureCapacity(all);
    }

    /// <summary>Spawns the block of rows starting at <paramref name="index"/> and clears behind it.</summary>
    public void SpawnBlock(int index)
    {
        if (lastSpawnedBlock >= index) return;

        int floor = index - KeptRowsBehind;
        int kept = 0;
        for (int i = 0; i < previous.Count; i++)
        {
            var go = previous[i];
            if (!IsAlive(go)) continue;
            if (go.Transform.Position.Y <= floor) { Pool.GiveBack(go); continue; }
            previous[kept++] = go;
        }
        previous.RemoveRange(kept, previous.Count - kept);

        if (index > KeptRowsBehind)
        {
            // the course is shut at the lowest height still kept, so nothing climbs back down out of it
            for (int x = 1 - wallPosition; x <= wallPosition - 2; x++)
                SpawnObstacle(RandomObstacle(), new Vector3(x, floor, 0), RandomTurn());
        }

        for (int i = index; i < index + obstacleSpawnBuffer; i++) SpawnRow(i);
        lastSpawnedBlock = index;
    }

    public void SpawnRow(int i)
    {
        SpawnEnemy(i);
        SpawnLateral(i);
        if (i > rowIndexToSpawnEnemies) SpawnEnemy(i);
        if (i >= rowIndexToSpawnNewEnemies) SpawnEnemy(i);
        SpawnPowerUps(i);
    }

    public void SpawnEnemy(int height)
    {
        var template = RandomObstacle();
        var position = new Vector3(GameRandom.Range(EnemyMinX, EnemyMaxX), height, 0);
        SpawnObstacle(template, position, RandomTurn());
    }

    public void SpawnLateral(int height)
    {
        SpawnObstacle(obstacles[0], new Vector3(-wallPosition, height, 0), Quaternion.Identity);
        SpawnObstacle(obstacles[0], new Vector3(wallPosition, height, 0), Quaternion.Identity);
    }

    public void SpawnPowerUps(int height)
    {
        if (GameRandom.Value > powerUpsProbabilities[0]) return;
        var position = new Vector3(GameRandom.Range(PowerUpMinX, PowerUpMaxX), height, 0);
        previous.Add(Pool.Take(powerUps[0], position, Quaternion.Identity));
    }

    /// <summary>Clears the space around <paramref name="position"/> at once (a flight that goes on after a crash).</summary>
    public void DestroyObstaclesAt(Vector3 position)
    {
        int kept = 0;
        for (int i = 0; i < previous.Count; i++)
        {
            var go = previous[i];
            if (IsAlive(go) && Vector3.Distance(go.Transform.Position, position) < ClearRadius)
            {
                Pool.GiveBack(go, now: true);
                continue;
            }
            previous[kept++] = go;
        }
        previous.RemoveRange(kept, previous.Count - kept);
    }

    /// <summary>A piece taken off the course before it fell behind (a collected gem): it goes back to the pool now.</summary>
    public void Clear(GameObject piece)
    {
        previous.Remove(piece);
        Pool.GiveBack(piece, now: true);
    }

    GameObject RandomObstacle() => obstacles[GameRandom.Range(0, obstacles.Count)];

    static Quaternion RandomTurn() => MathUtil.Euler(0, 0, GameRandom.Range(0, 360));

    void SpawnObstacle(GameObject template, Vector3 position, Quaternion rotation) =>
        previous.Add(Pool.Take(template, position, rotation, Transform));

    public void CheckContent(ContentFaults faults)
    {
        if (obstacles.Count == 0) faults.Add(nameof(obstacles), "needs at least one obstacle (the first is also the side wall)");
        if (powerUps.Count == 0) faults.Add(nameof(powerUps), "needs at least one collectable");
        if (powerUpsProbabilities.Count == 0) faults.Add(nameof(powerUpsProbabilities), "needs the chance per row of a collectable");
        for (int i = 0; i < obstacles.Count; i++)
            if (obstacles[i] is null) faults.Add(nameof(obstacles), $"entry {i} names no template");
        if (powerUps.Count > 0 && powerUps[0] is null) faults.Add(nameof(powerUps), "entry 0 names no template");
    }
}
