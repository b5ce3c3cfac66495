/*
 * Makes the generic lists that the base class fills while reading. The constructor chooses the
 * element serializer and a typed path, then runs Init, which needs elementType already set. Init
 * prepares the list constructor and the default element, and Create uses both when the base class
 * has no list of the stored length.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using qon.IL;

namespace qon;

/// <summary>A generic list (format of <see cref="IListAnyType"/>), made through its capacity constructor.</summary>
public class ListAnyType : IListAnyType
{
    static readonly Type[] s_ctorParams = { typeof(int) };
    static readonly object[] s_ctorArgs = new object[1];

    readonly Type listType;
    readonly Type elementType;
    ConstructorInfo ctor;
    // The capacity constructor compiled (reflection's invoke boxes the capacity: SerializerBench).
    Func<int, IList> make;
    object elementDefaultValue;

    public ListAnyType(Type listType)
    {
        this.listType = listType;
        elementType = Help.GetElementByList(listType);
        elementTypeSerialize = BinarySerializable.GetByType(elementType);
        elements = PrimitiveElements.For(elementType, elementTypeSerialize);
        objects = elements == null ? ObjectElements.For(elementType) : null;
        Init();
    }

    public ListAnyType(FieldInfo field) : this(field.FieldType)
    {
    }

    protected override Type ElementType => elementType;

    public void Init()
    {
        // A failure is logged and not passed on; if compiling fails, make stays null and Create
        // invokes ctor through reflection.
        try
        {
            ctor = listType.GetConstructor(s_ctorParams);
            if (ctor != null && typeof(IList).IsAssignableFrom(listType))
            {
                var n = Expression.Parameter(typeof(int), "n");
                make = Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(ctor, n), typeof(IList)), n).Compile();
            }
            // Boxed once for the loop in Create; for reference types it stays null, which a
            // List<int> would refuse in IList.Add.
            if (elementType.IsValueType)
                elementDefaultValue = Activator.CreateInstance(elementType);
        }
        catch (Exception e)
        {
            L.LogException(e);
        }
    }

    public override IList Create(int lenght)
    {
        try
        {
            IList list;
            if (make != null)
            {
                list = make(lenght);
            }
            else
            {
                s_ctorArgs[0] = lenght;
                list = (IList)(ctor != null ? ctor.Invoke(s_ctorArgs) : Activator.CreateInstance(listType));
            }
            // The constructor sets a capacity only, so Count is 0 and storing by index would
            // throw. A length of 3 needs three defaults added, by a typed path or else by the
            // loop.
            if (elements != null ? !elements.TryAddDefaults(list, lenght) : objects == null || !objects.TryAddDefaults(list, lenght))
            {
                for (int i = 0; i < lenght; i++)
                    list.Add(elementDefaultValue);
            }
            return list;
        }
        catch (Exception e)
        {
            L.LogException(e);
            // MergeFrom checks for this null and returns before filling.
            return null;
        }
        finally
        {
            s_ctorArgs[0] = null;
        }
    }
}
