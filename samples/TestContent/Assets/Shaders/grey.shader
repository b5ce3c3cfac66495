Test/Grey
// grey program
