namespace Engine;

/// <summary>What an input field accepts, and how it shows it.</summary>
public enum InputFieldContentType
{
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,
    Name = 4,
    EmailAddress = 5,
    Password = 6,
    Pin = 7,
}
