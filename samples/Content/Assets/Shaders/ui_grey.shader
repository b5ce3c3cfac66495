UI/Grey
// grey
