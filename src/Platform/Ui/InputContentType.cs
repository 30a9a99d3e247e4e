namespace HazardSprint.Platform.Ui;

/// <summary>Which characters an input field takes.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with one leading minus sign.</summary>
    DecimalNumber,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,
    /// <summary>The characters of an e-mail address: letters, digits, one '@', no two dots in a row, and !#$%&amp;'*+-/=?^_`{|}~.</summary>
    EmailAddress,
    /// <summary>Any printable character, shown as asterisks.</summary>
    Password,
}
