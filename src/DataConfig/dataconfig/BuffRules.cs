using NS_SkillSys;

namespace dataconfig;

/// <summary>The rules that the buff manager and the buff triggers read from the buff tables.</summary>
public static class BuffRules
{
    /// <summary>Chances are in ten-thousandths, tested against a draw from 0 to 9999.</summary>
    public const int ChanceScale = 10000;

    /// <summary>
    /// Whether a chance succeeds for a draw: a chance of 10000 or more always does, otherwise the draw must not be
    /// above it, so a chance of 0 still holds on a draw of 0 (one time in ten thousand).
    /// </summary>
    public static bool ChanceHolds(long chance, int draw) => chance >= ChanceScale || draw <= chance;

    /// <summary>A buff's chance before its rate type adjusts it: <c>buffRate</c> plus its step value at the level.</summary>
    public static long BaseChance(BuffConfig cfg, int level)
        => cfg.buffRate + (long)StepHelper.Instance.GetStepVal(cfg.nStepbuff, level);

    /// <summary>A buff's duration in milliseconds before its rate type adjusts it.</summary>
    public static long BaseDuration(BuffConfig cfg, int level) => cfg.nLastTime + (long)level * cfg.nStepTime;

    public static uint Priority(BuffConfig cfg) => cfg.Invalid() ? SkillRules.MissingPriority : cfg.nStatePriID;

    /// <summary>A layer count cut to the buff's largest.</summary>
    public static uint CutLayers(BuffConfig cfg, uint layers) => Math.Min(layers, cfg.num);

    /// <summary>The model scale at a number of layers: (<c>modelScale</c>/100 - 1) x layers + 1.</summary>
    public static float ModelScale(BuffConfig cfg, int layers) => (cfg.modelScale / 100f - 1f) * layers + 1f;

    /// <summary>Periods of the periodic effect over the whole buff; 0 without one.</summary>
    public static long Periods(BuffConfig cfg)
        => cfg.dotTime == 0 ? 0 : ((long)cfg.nLastTime + cfg.dotTime - 1) / cfg.dotTime;

    /// <summary>Whether a trigger's condition may fire: its cooldown has passed and its probability holds for the draw.</summary>
    public static bool TriggerFires(BuffTriggerCfg cfg, float secondsSinceLastFired, int draw)
        => secondsSinceLastFired >= cfg.cdTime * 0.001f && ChanceHolds(cfg.probability, draw);
}
