namespace Liftwell.Engine.Animation;

public enum AnimatorParameterType { Float, Bool, Trigger }

/// <summary>A parameter an animator controller declares, with the value every animator starts with.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool parameter is true.</summary>
    True,
    /// <summary>Bool parameter is false.</summary>
    False,
    /// <summary>Float parameter is above the threshold.</summary>
    Greater,
    /// <summary>Float parameter is below the threshold.</summary>
    Less,
    /// <summary>Trigger is set; taking the transition uses the trigger up.</summary>
    Triggered,
}

/// <summary>One test on a parameter; a transition is taken when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
