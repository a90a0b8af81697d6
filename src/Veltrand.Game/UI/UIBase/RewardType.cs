namespace Veltrand.UI.UIBase;

/// <summary>What a reward tile shows.</summary>
public enum RewardType
{
    Currency = 0,
    Prop = 1,
    Item = 2,
    Other = 3,
}
