-- Script classes: a table with a name ("__cname") and an optional base.
function class(name, base)
  local cls = { __cname = name }
  cls.__index = cls
  if base then setmetatable(cls, { __index = base }) end
  cls.New = function(...)
    local obj = setmetatable({}, cls)
    if obj.ctor then obj:ctor(...) end
    return obj
  end
  _G[name] = cls
  return cls
end
