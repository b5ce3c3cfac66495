/*
 * Supplies the array case of the list serializer: the constructor chooses the element serializer
 * and a typed path, and the base class writes, reads and calls Create.
 */
using System.Collections;

namespace qon;

/// <summary>A one-dimensional array (format of <see cref="IListAnyType"/>).</summary>
public class ArrayAnyType : IListAnyType
{
    readonly Type arrayType;
    readonly Type elementType;

    public ArrayAnyType(Type arrayType)
    {
        this.arrayType = arrayType;
        elementType = arrayType.GetElementType();
        elementTypeSerialize = BinarySerializable.GetByType(elementType);
        elements = PrimitiveElements.For(elementType, elementTypeSerialize);
        // Stays null when elements is set, since the base class tries elements first.
        objects = elements == null ? ObjectElements.For(elementType) : null;
    }

    protected override Type ElementType => elementType;

    public override IList Create(int lenght) => System.Array.CreateInstance(elementType, lenght);
}
