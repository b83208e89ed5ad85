namespace Orvex.UI;

/// <summary>What an input field accepts, and whether it hides what was typed.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with an optional minus sign at the start.</summary>
    IntegerNumber,
    /// <summary>Digits with at most one decimal point, and an optional minus sign at the start.</summary>
    DecimalNumber,
    /// <summary>The letters a to z, A to Z and the digits.</summary>
    Alphanumeric,
    /// <summary>Any printable character, shown as asterisks.</summary>
    Password,
    /// <summary>Digits only, shown as asterisks.</summary>
    Pin,
}
