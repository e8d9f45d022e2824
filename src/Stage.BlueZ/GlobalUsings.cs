// What BlueZ says about one object: interface name -> property name -> value (object paths as strings).
global using InterfaceMap = System.Collections.Generic.IReadOnlyDictionary<string, System.Collections.Generic.IReadOnlyDictionary<string, object>>;
