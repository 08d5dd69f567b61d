/*
 * Numbers the kinds of build explicitly, so reordering them changes no value.
 */
namespace VeskCo.Core;

public enum BuildTypes
{
    Production = 0,
    Prototype = 1,
    Development = 2,
    PBE = 3,
    QA = 4,
}
