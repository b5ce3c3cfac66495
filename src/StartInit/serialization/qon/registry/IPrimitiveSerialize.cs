using System.Linq.Expressions;

namespace qon;

/// <summary>
/// A serializer of one value type whose reads always replace the value and whose encoding is known as code, so
/// that an object's field of that type is written and read without boxing.
/// </summary>
internal interface IPrimitiveSerialize
{
    /// <summary>The type of the values (an enum's own type for enums).</summary>
    Type ValueType { get; }

    /// <summary>Code writing <paramref name="value"/> (of <see cref="ValueType"/>) to <paramref name="stream"/> (a <see cref="WRStream"/>).</summary>
    Expression Write(Expression value, Expression stream);

    /// <summary>The <see cref="WRStream"/> method that writes one value, when the writes are such a call; else null.</summary>
    System.Reflection.MethodInfo WriteMethod { get; }

    /// <summary>The <see cref="WRStream"/> method that reads one value, when the reads are such a call; else null.</summary>
    System.Reflection.MethodInfo ReadMethod { get; }

    /// <summary>Code reading one value of <see cref="ValueType"/> from <paramref name="stream"/> (a <see cref="WRStream"/>).</summary>
    Expression Read(Expression stream);
}
