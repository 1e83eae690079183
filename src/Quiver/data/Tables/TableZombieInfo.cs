/*
 * Loads the zombie kinds and indexes them twice, by unique id and by group number. Parse builds
 * one record per row and puts the same object into both indexes, so a lookup by either route
 * yields the same instance. The base class calls Parse once per load, and a bad coin range or
 * repeated id aborts the load with an error naming the row.
 */
namespace Quiver;

/// <summary>"tZombie": every zombie kind, by id and by group.</summary>
public sealed class TableZombieInfo : TableData
{
    public sealed class Data
    {
        public int mId { get; init; }
        public string mName { get; init; } = "";
        public string mDesc { get; init; } = "";
        public int mGroup { get; init; }
        /// <summary>Object template under "prefabs/".</summary>
        public string mPrefab { get; init; } = "";
        /// <summary>Ragdoll template under "prefabs/".</summary>
        public string mRagdoll { get; init; } = "";
        /// <summary>1 walks to the archer, 2 strolls, 3 hides in a box.</summary>
        public int mBehavior { get; init; }
        public float mHp { get; init; }
        public float mSpeed { get; init; }
        public int mCoinDropProb { get; init; }
        public int mCoinDropMin { get; init; }
        public int mCoinDropMax { get; init; }
    }

    private readonly Dictionary<int, Data> mIndex = new();
    /// <summary>
    /// Groups hold their zombies in file order; a group exists only once a row names it.
    /// </summary>
    private readonly Dictionary<int, List<Data>> mGroups = new();

    public TableZombieInfo() : base("tZombie") { }

    public IReadOnlyDictionary<int, Data> mData => mIndex;
    public IReadOnlyDictionary<int, List<Data>> mDataByGroup => mGroups;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            // One cell holds both coin bounds, so it is split before the record is built, as the
            // init-only properties can be set only there. "1,3" gives min 1 and max 3; a cell
            // without a comma throws. The order of the two numbers is not checked.
            var (min, max) = ParseRange(t.GetStr(i, DataDefine.Zombie_Zombie_all_iCoinDropNum), i, DataDefine.Zombie_Zombie_all_iCoinDropNum);
            var d = new Data
            {
                mId = t.GetInt(i, DataDefine.Zombie_Zombie_all_iId),
                mName = t.GetStr(i, DataDefine.Zombie_Zombie_all_sName),
                mDesc = t.GetStr(i, DataDefine.Zombie_Zombie_all_sDesc),
                mPrefab = t.GetStr(i, DataDefine.Zombie_Zombie_all_sPrefab),
                mRagdoll = t.GetStr(i, DataDefine.Zombie_Zombie_all_sRagdoll),
                mBehavior = t.GetInt(i, DataDefine.Zombie_Zombie_all_iBehavior),
                mGroup = t.GetInt(i, DataDefine.Zombie_Zombie_all_iGroup),
                mHp = t.GetFloat(i, DataDefine.Zombie_Zombie_all_iHp),
                mSpeed = t.GetFloat(i, DataDefine.Zombie_Zombie_all_iSpeed),
                mCoinDropProb = t.GetInt(i, DataDefine.Zombie_Zombie_all_iCoinDropProb),
                mCoinDropMin = min,
                mCoinDropMax = max,
            };
            // Comes before the grouping so that a repeated id throws before it can enter a group
            // list.
            AddUnique(mIndex, d.mId, d, i);
            if (!mGroups.TryGetValue(d.mGroup, out var list)) mGroups[d.mGroup] = list = new List<Data>();
            list.Add(d);
        }
    }
}
