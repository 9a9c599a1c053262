/// <summary>
/// One source of an actor's attributes (its configured values, equipment, passive skills, buffs or the running
/// active skill): a value per attribute id 0 to 2010, in the attribute's own unit (ratios in ten-thousandths).
/// </summary>
public sealed class AttributeComponet
{
    /// <summary>The coefficient of attributes kept in ten-thousandths.</summary>
    public const float ms_coefRate = 0.0001f;
    public const double CoefRate = 0.0001;
    public const double CoefRateInverse = 10000.0;

    /// <summary>The highest attribute id a source holds.</summary>
    public const int MaxAttrID = 2010;

    readonly double[] m_values = new double[MaxAttrID + 1];

    /// <summary>The value of an attribute; 0 for an id above 2010.</summary>
    public double Get(uint id) => id <= MaxAttrID ? m_values[id] : 0;

    /// <summary>Sets an attribute; an id above 2010 is ignored. A value that is not a finite number counts as 0.</summary>
    public void Set(uint id, double value)
    {
        if (id <= MaxAttrID) m_values[id] = double.IsFinite(value) ? value : 0;
    }

    public void Add(uint id, double value) => Set(id, Get(id) + value);

    public void Clear() => Array.Clear(m_values);

    public void CopyFrom(AttributeComponet other) => Array.Copy(other.m_values, m_values, m_values.Length);
}
