/*
 * Kinds of token the parser branches on; a number's value or an identifier's text is read from the
 * tokenizer.
 */
namespace SimpleExpressionEngine;

public enum Token
{
    EOF = 0,
    Add = 1,
    Subtract = 2,
    Multiply = 3,
    Divide = 4,
    OpenParens = 5,
    CloseParens = 6,
    Comma = 7,
    Identifier = 8,
    Number = 9,
}
