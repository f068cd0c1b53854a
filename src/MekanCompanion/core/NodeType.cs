namespace MekanCompanion.Core;

/// <summary>Types of play node. There is no value 0: a type left at 0 matches no node.</summary>
public enum NodeType : byte
{
    NODE_LOCAL = 1,
    NODE_OPPONENT = 2,
    NODE_WEAPON = 3,
    NODE_FIGURE = 4,
    NODE_XBEE = 5,
}
