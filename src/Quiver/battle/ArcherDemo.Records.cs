namespace Quiver;

public sealed partial class ArcherDemo
{
    /// <summary>How this battle fires one owned arrow kind: the arrow row with the level row of the account's level.</summary>
    public sealed class ArrowData
    {
        public int id;
        public TableArrowInfo.Data? tableData;
        public AccountManager.ArrowData? arrowData;
        public float launchInterval;
        public int damage;
        public int bounce;
        public float lifeTime;
        public float effectScale;
        public int critical;
        public int stun;

        /// <summary>Fills the record; <paramref name="isEndlessMode"/> has no effect. A missing arrow row leaves every value 0.</summary>
        public void InitData(int id, bool isEndlessMode)
        {
            var tables = TableDataManager.instance;
            this.id = id;
            tableData = tables.FindArrowInfoById(id);
            arrowData = AccountManager.instance.GetArrowDataById(id);
            var levels = tables.FindArrowLevelInfoById(id);
            int level = arrowData?.damage_level ?? 0;
            var levelRow = level >= 1 && levels is not null && levels.Count >= level ? levels[level - 1] : null;
            // without a row every value stays 0; the pool reports the missing row when the arrow is fired
            if (tableData is null) return;
            launchInterval = tableData.mLaunchInterval;
            damage = tableData.mBasicDamage;
            bounce = tableData.mBasicBounce;
            lifeTime = tableData.mBasicLifeTime;
            if (levelRow is not null)
            {
                launchInterval = levelRow.mLauchInterval;
                damage = (int)levelRow.mDamage;
                bounce = (int)levelRow.mBounce;
                lifeTime = levelRow.mLifeTime;
                critical = levelRow.mCritical;
                stun = levelRow.mStun;
            }
            effectScale = tableData.mEffectScale;
        }
    }

    /// <summary>One tool kind in this battle: its row, the account's record (day mode), its cooldown and charges.</summary>
    public sealed class ToolData
    {
        public int id;
        public TableToolInfo.Data? tableData;
        public AccountManager.ToolData? toolData;
        public float launchInterval;
        public int damage;
        public float dmgScale;
        public int remainNum;

        /// <summary>A day-mode record: charges from the account (0 when it holds none).</summary>
        public void InitData(int id)
        {
            FromRow(id);
            toolData = AccountManager.instance.GetToolDataById(id);
            remainNum = toolData?.num ?? 0;
        }

        /// <summary>A record with <paramref name="num"/> charges and no account record (endless pick-ups, the revive tool).</summary>
        public void InitForEndless(int id, int num)
        {
            FromRow(id);
            toolData = null;
            remainNum = num;
        }

        private void FromRow(int id)
        {
            this.id = id;
            tableData = TableDataManager.instance.FindToolInfoById(id);
            launchInterval = 0f;
            // without a row every value stays 0; the pool reports the missing row when the tool is fired
            if (tableData is null) return;
            damage = tableData.mBasicDamage;
            dmgScale = tableData.mBasicScale;
        }

        /// <summary>The cooldown a use starts (the row's launch interval), 0 without a row.</summary>
        public float Cooldown => tableData?.mLauchInterval ?? 0f;
    }
}
